namespace Keyrush.Content.Music;
public static class Dialogue { public static void Run(string root) { } }
