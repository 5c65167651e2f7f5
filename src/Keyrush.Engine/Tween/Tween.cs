namespace Keyrush.Engine.Tweening;

/// <summary>
/// One running animation: a value tween (<see cref="Tweener{T}"/>), a <see cref="Sequence"/> or a
/// <see cref="DelayedCall"/>. A tween plays from the update after it was made; it carries an optional id
/// and target for group operations, a delay before its first cycle, a number of cycles (loops; -1 is
/// endless), an ease and callbacks. It ends by completing (end values applied, OnComplete called) or by
/// being killed (left where it is, no callbacks); a tween whose target has been destroyed is killed.
/// </summary>
public abstract partial class Tween
{
    internal TweenEngine? engine;
    internal Sequence? parent;
    internal bool unscaled;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Eases.Default;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal object? id;
    internal object? target;

    // Time since the tween began, its delay included.
    internal double elapsed;
    internal bool started;
    int lastCycle = -1;

    /// <summary>Length of one cycle in seconds (without delay and loops).</summary>
    public float Duration { get; protected set; }

    public object? Id => id;
    public object? Target => target;
    public float Delay => delay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool IsUnscaled => unscaled;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween has completed (not when it was killed).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds from the start to the end of the last cycle, delay included; infinity when endless.</summary>
    public double FullDuration => loops < 0 && Duration > 0 ? double.PositiveInfinity : delay + (double)Duration * Math.Max(1, loops);

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end and calls back;
    /// without, it stays where it is and nothing is called.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else IsActive = false;
    }

    /// <summary>Jumps to the end (the end of the last cycle; for an endless tween the end of a forward
    /// cycle), applies it and calls OnUpdate and OnComplete.</summary>
    public void Complete()
    {
        if (!IsActive || parent != null) return;
        if (!started) { started = true; OnStart(); }
        elapsed = FullDuration;
        ApplyFinal();
        Finish();
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onUpdate?.Invoke();
        OnCompleted();
        onComplete?.Invoke();
    }

    /// <summary>Captures start values when the first cycle begins.</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows the state at <paramref name="local"/> seconds into a cycle played forward or backward.</summary>
    protected abstract void ApplyAt(double local, bool forward);

    /// <summary>Called when a new cycle begins after <paramref name="previousCycle"/> ended.</summary>
    protected virtual void OnCycleEnd(int previousCycle, bool previousForward) { }

    /// <summary>Called after the tween completed, before OnComplete.</summary>
    protected virtual void OnCompleted() { }

    /// <summary>Called when an early-applied change must be taken back (the tween got a delay or a parent).</summary>
    internal virtual void UndoEarlyApply() { }

    internal bool TargetGone => target != null && TweenEngine.IsDestroyed(target);

    void ApplyFinal()
    {
        if (Duration <= 0) { ApplyAt(0, true); return; }
        int lastIndex = loops < 0 ? 0 : loops - 1;
        bool forward = loopType == LoopType.Restart || lastIndex % 2 == 0;
        if (lastCycle >= 0 && lastCycle != lastIndex) OnCycleEnd(lastCycle, loopType == LoopType.Restart || lastCycle % 2 == 0);
        ApplyAt(Duration, forward);
    }

    /// <summary>Top-level step: advances by dt and renders. Returns false once the tween is over.</summary>
    internal bool Step(double dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        elapsed += dt;
        Render();
        return IsActive;
    }

    /// <summary>Sets the time (delay included) and shows the state there; completes at the end.</summary>
    internal void Render()
    {
        if (elapsed < delay) return;
        if (!started) { started = true; OnStart(); }
        double t = elapsed - delay;
        double total = FullDuration - delay;
        if (Duration <= 0 || t >= total)
        {
            ApplyFinal();
            Finish();
            return;
        }
        int cycle = (int)Math.Min(int.MaxValue - 1, Math.Floor(t / Duration));
        double local = t - (double)cycle * Duration;
        bool forward = loopType == LoopType.Restart || cycle % 2 == 0;
        if (lastCycle >= 0 && cycle != lastCycle) OnCycleEnd(lastCycle, loopType == LoopType.Restart || lastCycle % 2 == 0);
        lastCycle = cycle;
        ApplyAt(local, forward);
        onUpdate?.Invoke();
    }

    /// <summary>Nested step: a sequence moves this child to <paramref name="position"/> seconds of its own
    /// time, clamped to [0, FullDuration]. Completion fires each time the end is reached going forward.</summary>
    internal void RenderNested(double position, bool reached)
    {
        if (!reached && !started) return;
        if (TargetGone) return;
        double full = FullDuration;
        if (position < 0) position = 0;
        if (position > full) position = full;
        elapsed = position;
        if (!started)
        {
            if (position < delay) return;
            started = true;
            OnStart();
        }
        double t = Math.Max(0, position - delay);
        if (Duration <= 0 || t >= full - delay)
        {
            ApplyFinal();
            onUpdate?.Invoke();
            if (!IsComplete)
            {
                IsComplete = true;
                OnCompleted();
                onComplete?.Invoke();
            }
            return;
        }
        IsComplete = false;
        int cycle = (int)Math.Floor(t / Duration);
        double local = t - (double)cycle * Duration;
        bool forward = loopType == LoopType.Restart || cycle % 2 == 0;
        if (lastCycle >= 0 && cycle > lastCycle) OnCycleEnd(lastCycle, loopType == LoopType.Restart || lastCycle % 2 == 0);
        lastCycle = cycle;
        ApplyAt(local, forward);
        onUpdate?.Invoke();
    }

    internal void MarkKilled() => IsActive = false;

    internal void Register(TweenEngine owner)
    {
        engine = owner;
        owner.Add(this);
    }

    // ---- static facade over the default engine ----

    /// <summary>The engine the static calls use; the running world updates it in its tween phase.</summary>
    public static TweenEngine Engine => TweenEngine.Default;

    static TweenEngine Hooked()
    {
        TweenSystem.EnsureInstalled();
        return TweenEngine.Default;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Hooked().To(getter, setter, endValue, duration);

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration)
        => Hooked().To(getter, setter, endValue, duration);

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration)
        => Hooked().To(getter, setter, endValue, duration);

    public static Tweener<System.Numerics.Vector4> To(Func<System.Numerics.Vector4> getter, Action<System.Numerics.Vector4> setter, System.Numerics.Vector4 endValue, float duration)
        => Hooked().To(getter, setter, endValue, duration);

    /// <summary>A tween of any value type, given how to blend two values (t may leave [0, 1] with back and elastic eases).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        => Hooked().To(getter, setter, endValue, duration, lerp);

    public static Sequence Sequence() => Hooked().Sequence();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (scaled time unless
    /// <paramref name="unscaledTime"/>). A call with no callback just waits.</summary>
    public static DelayedCall DelayedCall(float delay, Action? callback, bool unscaledTime = false)
        => Hooked().DelayedCall(delay, callback, unscaledTime);

    /// <summary>Kills every top-level tween whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => TweenEngine.Default.Kill(idOrTarget, complete);

    /// <summary>Completes every top-level tween whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int CompleteAll(object idOrTarget) => TweenEngine.Default.Complete(idOrTarget);

    public static bool IsTweening(object idOrTarget) => TweenEngine.Default.IsTweening(idOrTarget);

    public static int KillAll(bool complete = false) => TweenEngine.Default.KillAll(complete);
}

/// <summary>Chainable settings. Set them in the call that makes the tween, before it starts playing.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (seconds > 0) tween.UndoEarlyApply();
        tween.delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Number of cycles; -1 plays without end. 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Counts this tween in real (unscaled) time, so it runs on while the time scale is 0.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>The object the tween animates: group operations find it by this, and it dies with it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }
}
