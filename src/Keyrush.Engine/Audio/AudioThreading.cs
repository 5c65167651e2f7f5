namespace Keyrush.Engine.Audio;

/// <summary>How audio work finished on worker threads gets back to the main thread, and where it logs.</summary>
internal static class AudioThreading
{
    public static void PostToMain(Action action) => action();
    public static void LogError(string message) => Console.Error.WriteLine(message);
    public static void LogWarning(string message) => Console.Error.WriteLine(message);
}
