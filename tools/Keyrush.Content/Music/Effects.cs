using System.Collections.Concurrent;
namespace Keyrush.Content.Music;
public static class Effects { public static void Run(string root, ConcurrentBag<string> problems) { } }
