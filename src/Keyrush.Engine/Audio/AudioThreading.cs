using Keyrush.Engine.Core;

namespace Keyrush.Engine.Audio;

/// <summary>How audio work finished on worker threads gets back to the main thread, and where it logs.</summary>
internal static class AudioThreading
{
    public static void PostToMain(Action action) => MainThread.Post(action);
    public static void LogError(string message) => Log.Error(message);
    public static void LogWarning(string message) => Log.Warning(message);
}
