namespace Keyrush.Engine.Core;

/// <summary>Scenes are built by name from registered builders; switches happen at the end of the frame.</summary>
public static class Scenes
{
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    internal static Action<Scene>? Builder(string name) => builders.GetValueOrDefault(name);

    /// <summary>The scene built last (the kept objects live in no named scene).</summary>
    public static Scene Active => World.Require().ActiveScene;

    /// <summary>Requests a switch to <paramref name="name"/> at the end of this frame.</summary>
    public static void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' is not registered");
            return;
        }
        World.Require().RequestSceneSwitch(name, null);
    }

    /// <summary>
    /// Loads in the background: progress climbs to 0.9 over a few frames, then waits for
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/>. Nothing of the new scene is built before activation.
    /// </summary>
    public static SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' is not registered");
            op.Fail();
            return op;
        }
        World.Require().AddAsyncLoad(op);
        return op;
    }

    internal static void Reset() => builders.Clear();
}

/// <summary>Something a routine can wait for.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

public sealed class SceneLoadOperation : IPendingOperation
{
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public bool Failed { get; private set; }
    public event Action<SceneLoadOperation>? Completed;
    internal int framesLoading;

    internal SceneLoadOperation(string name) { SceneName = name; }
    internal void Fail() { Failed = true; IsDone = true; Progress = 1; }
    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); } catch (Exception ex) { Log.Exception(ex, "scene load completion"); }
    }
}
