namespace Keyrush.Engine.Core;

/// <summary>The engine's clocks, updated once per frame by the world.</summary>
public static class Time
{
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Scaled frame time, capped at 1/3 s.</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Scaled time since start-up.</summary>
    public static double Now { get; internal set; }
    public static double UnscaledNow { get; internal set; }
    /// <summary>Real time since start-up, read from the host's clock.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    /// <summary>Scaled time since the current scene was loaded.</summary>
    public static double TimeSinceSceneLoad { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        Now = UnscaledNow = RealtimeSinceStartup = TimeSinceSceneLoad = 0;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
    }
}

/// <summary>The host's source of real time.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

/// <summary>A clock that moves only when told: the headless host's.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}
