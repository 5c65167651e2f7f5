using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;

namespace Keyrush.Game.Shell;

/// <summary>The kept runner of delayed calls.</summary>
public sealed class TimedRoutineRunner : SingletonComponent<TimedRoutineRunner>
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time (0: next frame).</summary>
    public void PlayAfterTime(float seconds, Action? action) => StartRoutine(DelayedCall.waitThenCall(seconds, action));
}

/// <summary>A kept host object that runs one routine and destroys itself when it ends.</summary>
public sealed class RoutineHostInstance : Component
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    public Routine ProcessWork(IEnumerator routine) => StartRoutine(DestroyWhenComplete(routine));

    public IEnumerator DestroyWhenComplete(IEnumerator routine)
    {
        yield return StartRoutine(routine);
        Destroy(SceneObject);
    }
}

/// <summary>Lets static code run a routine that outlives the scene that started it.</summary>
public static class RoutineHostHelper
{
    public const string HostObjectName = "(routine host)";

    public static Routine startRoutine(IEnumerator routine)
    {
        var host = new SceneObject(HostObjectName).AddComponent<RoutineHostInstance>();
        return host.ProcessWork(routine);
    }
}

/// <summary>Routines that wait and then call an action; the caller starts them.</summary>
public static class DelayedCall
{
    public static IEnumerator waitThenCall(float seconds, Action? action) => new WaitThenCall(new WaitSeconds(seconds), action);

    /// <summary>Two steps: yield the wait, then call the action. Not restartable.</summary>
    internal sealed class WaitThenCall(object? wait, Action? action) : IEnumerator
    {
        int step;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0: Current = wait; return true;
                case 1: Current = null; action?.Invoke(); return false;
                default: return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}

public static class CommonUtility
{
    public static readonly Dictionary<string, SceneObject> objectsByName = new(StringComparer.Ordinal);
    public static readonly DateTime unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static void invokeIfSet(Action? action) => action?.Invoke();

    public static IEnumerator nextFrameThenCall(Action? action) => new DelayedCall.WaitThenCall(null, () => invokeIfSet(action));

    public static IEnumerator waitThenCall(Action? action, float seconds)
        => new DelayedCall.WaitThenCall(new WaitSeconds(seconds), () => invokeIfSet(action));
}
