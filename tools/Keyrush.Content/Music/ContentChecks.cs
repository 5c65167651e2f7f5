namespace Keyrush.Content.Music;
public static class ContentChecks { public static List<string> Verify(string root) => new(); }
