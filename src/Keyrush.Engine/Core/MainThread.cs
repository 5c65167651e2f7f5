using System.Collections.Concurrent;

namespace Keyrush.Engine.Core;

/// <summary>Work finished on other threads, run on the main thread in the frame's queue pass.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    public static int? MainThreadId { get; internal set; }

    public static bool IsMainThread => MainThreadId is null || Environment.CurrentManagedThreadId == MainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public static int Pending => queue.Count;

    /// <summary>Runs what was queued before the call; work queued while running waits for the next pass.</summary>
    internal static void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread work"); }
        }
    }

    internal static void Reset()
    {
        queue.Clear();
        MainThreadId = null;
    }
}
