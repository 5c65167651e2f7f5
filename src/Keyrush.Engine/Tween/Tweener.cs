using System.Numerics;

namespace Keyrush.Engine.Tweening;

/// <summary>Tweens one value from where it is when the tween starts (after its delay) to an end value,
/// through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start = default!;
    bool appliedEarly;

    public T EndValue { get; }
    public T StartValue => start;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = endValue;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>A tween of no length takes its end value inside the call that makes it; its callbacks
    /// run on the next update. A delay or a sequence set afterwards takes the early value back.</summary>
    internal void ApplyEarlyIfInstant()
    {
        if (Duration > 0) return;
        start = getter();
        started = true;
        appliedEarly = true;
        setter(EndValue);
    }

    internal override void UndoEarlyApply()
    {
        if (!appliedEarly) return;
        appliedEarly = false;
        started = false;
        setter(start);
    }

    protected override void OnStart() => start = getter();

    protected override void ApplyAt(double local, bool forward)
    {
        float p = Duration <= 0 ? 1f : (float)(local / Duration);
        if (!forward) p = 1f - p;
        float e = Eases.Evaluate(ease, p);
        // Exact end points, whatever the blend rounds to.
        setter(e == 1f ? EndValue : e == 0f ? start : lerp(start, EndValue, e));
    }
}

/// <summary>Blends for the value types the engine tweens.</summary>
public static class TweenLerp
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;
}

/// <summary>Waits, then calls its callback (and OnComplete). Killing it first cancels the call.</summary>
public sealed class DelayedCall : Tween
{
    readonly Action? callback;

    internal DelayedCall(float seconds, Action? callback)
    {
        Duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        this.callback = callback;
    }

    protected override void ApplyAt(double local, bool forward) { }

    protected override void OnCompleted() => callback?.Invoke();
}
