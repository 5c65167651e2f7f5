using System.Collections;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Routines;

/// <summary>Handle of a running routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Component host;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal int frame;
    internal double until;
    internal Func<bool>? condition;
    internal bool conditionWhile;
    internal Routine? other;
    internal IPendingOperation? operation;

    public bool IsDone { get; internal set; }
    public Component Host => host;

    internal Routine(Component host, IEnumerator body)
    {
        this.host = host;
        stack.Push(body);
    }
}

internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, EndOfFrame, FixedStep, Condition, Routine, Operation }

/// <summary>Waits the given seconds of scaled game time. 0 resumes in the next frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after rendering, before the frame's destroys.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes in the next frame that runs a fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes once the condition holds (checked each frame in the routine pass).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes once the condition stops holding.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Runs routines: the first step inside the starting call, later steps in the routine pass (or at the
/// end of frame / fixed step for those waits), in the order they were started. A routine dies with its
/// host (destroyed or deactivated); an exception ends only that routine.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    Routine[] buffer = new Routine[64];

    public int Count => running.Count;

    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host, body);
        if (host == null || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Routine could not be started because the object '" + (host is null ? "" : host.Name) + "' is inactive");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component host)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].host, host)) running[i].IsDone = true;
    }

    void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine on '" + r.host.Name + "'");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            if (Classify(r, top.Current)) return;
        }
    }

    /// <summary>Records the wait; false when the yielded value is a nested routine body to run now.</summary>
    bool Classify(Routine r, object? y)
    {
        r.frame = Time.FrameCount;
        switch (y)
        {
            case null: r.kind = WaitKind.NextFrame; return true;
            case WaitSeconds s: r.kind = WaitKind.Seconds; r.until = Time.Now + s.Seconds; return true;
            case WaitRealSeconds s: r.kind = WaitKind.RealSeconds; r.until = Time.RealtimeSinceStartup + s.Seconds; return true;
            case WaitEndOfFrame: r.kind = WaitKind.EndOfFrame; return true;
            case WaitFixedStep: r.kind = WaitKind.FixedStep; return true;
            case WaitUntil u: r.kind = WaitKind.Condition; r.condition = u.Condition; r.conditionWhile = false; return true;
            case WaitWhile w: r.kind = WaitKind.Condition; r.condition = w.Condition; r.conditionWhile = true; return true;
            case Routine other: r.kind = WaitKind.Routine; r.other = other; return true;
            case IPendingOperation op: r.kind = WaitKind.Operation; r.operation = op; return true;
            case IEnumerator nested: r.stack.Push(nested); return false;
            default: r.kind = WaitKind.NextFrame; return true;
        }
    }

    bool Ready(Routine r)
    {
        switch (r.kind)
        {
            case WaitKind.NextFrame: return Time.FrameCount > r.frame;
            case WaitKind.Seconds: return Time.FrameCount > r.frame && Time.Now >= r.until - 1e-9;
            case WaitKind.RealSeconds: return Time.FrameCount > r.frame && Time.RealtimeSinceStartup >= r.until - 1e-9;
            case WaitKind.Condition:
                try
                {
                    bool c = r.condition!();
                    return r.conditionWhile ? !c : c;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "routine wait condition");
                    r.IsDone = true;
                    return false;
                }
            case WaitKind.Routine: return r.other!.IsDone;
            case WaitKind.Operation: return r.operation!.IsDone;
            default: return false;
        }
    }

    internal void ResumeFrame() => Resume(static (s, r) => r.kind is not (WaitKind.EndOfFrame or WaitKind.FixedStep) && s.Ready(r));
    internal void ResumeEndOfFrame() => Resume(static (_, r) => r.kind == WaitKind.EndOfFrame);
    internal void ResumeFixed() => Resume(static (_, r) => r.kind == WaitKind.FixedStep && Time.FrameCount > r.frame);

    void Resume(Func<RoutineScheduler, Routine, bool> due)
    {
        int n = running.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            if (!r.IsDone && (r.host.IsDestroyed || !r.host.SceneObject.ActiveInHierarchy)) r.IsDone = true;
            if (r.IsDone) { anyDone = true; continue; }
            if (due(this, r)) Step(r);
            if (r.IsDone) anyDone = true;
        }
        if (anyDone) running.RemoveAll(static r => r.IsDone);
    }
}
