using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;

namespace Keyrush.Engine.Hosting;

/// <summary>
/// A world without a window: a manual clock (1/64 s a frame), scripted input, a seeded random source
/// and a memory log. Tests build scenes with the same code as the program and step frames.
/// Engine facilities that need set-up per host (audio, settings, UI) add it through <see cref="Installers"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 64f;

    /// <summary>Run for every new host after the world exists (silent audio, in-memory settings, screen size...).</summary>
    public static readonly List<Action<HeadlessHost>> Installers = new();

    public World World { get; }
    public ManualClock Clock { get; } = new();
    public ScriptedInputSource Input { get; } = new();
    public MemoryLogSink LogSink { get; } = new();
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    public HeadlessHost(int seed = 1, int screenWidth = 540, int screenHeight = 960)
    {
        EngineStatics.ResetAll();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Log.AddSink(LogSink);
        Rng.Seed(seed);
        World = new World(Clock);
        Inputs.Input.Source = Input;
        World.AddSystem(FramePhase.Input, new InputSystem());
        foreach (var install in Installers.ToArray()) install(this);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            World.Frame();
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds while work on other threads (decoding, requests)
    /// finishes in real time; false when <paramref name="wallSeconds"/> of real time pass first.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double wallSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Step();
            if (!condition()) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Switches to a scene and runs the frame that builds it.</summary>
    public void LoadScene(string name)
    {
        Scenes.Load(name);
        Step();
    }

    public void Dispose()
    {
        World.Quit();
        EngineStatics.ResetAll();
    }
}
