namespace Keyrush.Engine.Core;

/// <summary>One call that resets every static state, so tests (and restarts) begin clean.</summary>
public static class EngineStatics
{
    static readonly List<Action> resets = new();
    static readonly object gate = new();

    /// <summary>Registers a reset for static state outside the engine core (caches, single instances).</summary>
    public static void Register(Action reset)
    {
        lock (gate) if (!resets.Contains(reset)) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (gate) copy = resets.ToArray();
        foreach (var r in copy)
        {
            try { r(); } catch (Exception ex) { Console.Error.WriteLine("reset failed: " + ex.Message); }
        }
        World.ResetStatic();
        Time.Reset();
        Rng.Reset();
        MainThread.Reset();
        Scenes.Reset();
        Templates.Templates.Reset();
        Content.Assets.Reset();
        Inputs.Input.Reset();
        Log.Reset();
        Scene.Kept = new Scene("(kept)");
    }
}
