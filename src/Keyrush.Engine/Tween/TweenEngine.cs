using System.Numerics;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Tweening;

/// <summary>
/// Runs tweens and delayed calls. The frame loop calls <see cref="Update"/> once per frame with the
/// scaled and the unscaled frame time; tests drive an engine of their own the same way. Tweens made
/// before an update are advanced by it; tweens made during an update (in a callback) start with the next.
/// A running tween costs no allocation per frame.
/// </summary>
public sealed class TweenEngine
{
    static TweenEngine defaultEngine = new();

    static TweenEngine() => EngineStatics.Register(ResetDefault);

    /// <summary>The engine that the static <see cref="Tween"/> calls use.</summary>
    public static TweenEngine Default => defaultEngine;

    /// <summary>Replaces the default engine with an empty one (for tests and scene-independent resets).</summary>
    public static void ResetDefault() => defaultEngine = new TweenEngine();

    /// <summary>Tells whether a target has been destroyed (an engine object that compares equal to null);
    /// a tween on such a target ends silently.</summary>
    internal static bool IsDestroyed(object target) => target is EngineObject e && e == null;

    readonly List<Tween> active = new(64);
    readonly List<Tween> added = new(16);
    bool updating;

    /// <summary>Tweens that are playing or waiting to play (top-level only).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (t.IsActive && t.parent == null) n++;
            foreach (var t in added) if (t.IsActive && t.parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => added.Add(tween);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => To(getter, setter, endValue, duration, TweenLerp.Float);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => To(getter, setter, endValue, duration, TweenLerp.Vector2);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => To(getter, setter, endValue, duration, TweenLerp.Vector3);

    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => To(getter, setter, endValue, duration, TweenLerp.Vector4);

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        var tween = new Tweener<T>(getter, setter, endValue, duration, lerp);
        tween.Register(this);
        tween.ApplyEarlyIfInstant();
        return tween;
    }

    public Sequence Sequence()
    {
        var sequence = new Sequence();
        sequence.Register(this);
        return sequence;
    }

    public DelayedCall DelayedCall(float delay, Action? callback, bool unscaledTime = false)
    {
        var call = new DelayedCall(delay, callback);
        call.unscaled = unscaledTime;
        call.Register(this);
        return call;
    }

    /// <summary>Advances every tween by its clock's time and drops the ones that ended.</summary>
    public void Update(float scaledDt, float unscaledDt)
    {
        if (updating) return;
        updating = true;
        try
        {
            for (int i = 0; i < added.Count; i++) active.Add(added[i]);
            added.Clear();
            double scaled = float.IsFinite(scaledDt) && scaledDt > 0 ? scaledDt : 0;
            double unscaled = float.IsFinite(unscaledDt) && unscaledDt > 0 ? unscaledDt : 0;
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = active[i];
                if (!tween.IsActive || tween.parent != null) continue;
                try
                {
                    tween.Step(tween.unscaled ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    tween.MarkKilled();
                    Log.Exception(e, "Tween stopped");
                }
            }
            int write = 0;
            for (int read = 0; read < active.Count; read++)
            {
                var tween = active[read];
                if (tween.IsActive && tween.parent == null) active[write++] = tween;
            }
            active.RemoveRange(write, active.Count - write);
        }
        finally
        {
            updating = false;
        }
    }

    static bool Matches(Tween t, object key)
        => t.IsActive && t.parent == null && ((t.id != null && t.id.Equals(key)) || (t.target != null && t.target.Equals(key)));

    /// <summary>Kills every top-level tween whose id or target equals <paramref name="idOrTarget"/>
    /// (completing each first when <paramref name="complete"/>); returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        int n = KillIn(active, idOrTarget, complete);
        return n + KillIn(added, idOrTarget, complete);
    }

    static int KillIn(List<Tween> list, object key, bool complete)
    {
        int n = 0;
        // Index loop: a completion callback may add tweens to the lists.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!Matches(t, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes every top-level tween whose id or target equals <paramref name="idOrTarget"/>.</summary>
    public int Complete(object idOrTarget) => Kill(idOrTarget, complete: true);

    public bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        foreach (var t in active) if (Matches(t, idOrTarget) && !t.TargetGone) return true;
        foreach (var t in added) if (Matches(t, idOrTarget) && !t.TargetGone) return true;
        return false;
    }

    /// <summary>Kills every tween; returns how many were running.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? active : added;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsActive || t.parent != null) continue;
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }
}
