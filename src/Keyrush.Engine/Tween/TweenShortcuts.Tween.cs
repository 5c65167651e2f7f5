using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Tweening;

// Shortcuts for the common cases. Each tween's target is the animated object, so it dies with it and
// Tween.Kill(thatObject) stops it.
public abstract partial class Tween
{
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Hooked().To(getter, setter, endValue, duration, TweenColor.Lerp);

    /// <summary>Local position to <paramref name="to"/>.</summary>
    public static Tweener<Vector3> Move(Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, seconds).SetTarget(transform);
    }

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tweener<Vector3> MoveWorld(Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.Position, v => transform.Position = v, to, seconds).SetTarget(transform);
    }

    public static Tweener<float> MoveX(Transform transform, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, to, seconds).SetTarget(transform);
    }

    public static Tweener<float> MoveY(Transform transform, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, to, seconds).SetTarget(transform);
    }

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tweener<Vector3> Scale(Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalScale, v => transform.LocalScale = v, to, seconds).SetTarget(transform);
    }

    /// <summary>Local scale to (to, to, to).</summary>
    public static Tweener<Vector3> Scale(Transform transform, float to, float seconds) => Scale(transform, new Vector3(to), seconds);

    /// <summary>Local rotation about the view axis to <paramref name="toDegrees"/>.</summary>
    public static Tweener<float> RotateZ(Transform transform, float toDegrees, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalRotationZ, z => transform.LocalRotationZ = z, toDegrees, seconds).SetTarget(transform);
    }

    /// <summary>Alpha of the colour to <paramref name="toAlpha"/>; the colour channels stay as they are.</summary>
    public static Tweener<float> Fade(IHasColor colored, float toAlpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return To(() => colored.Color.A, a => colored.Color = colored.Color with { A = a }, toAlpha, seconds).SetTarget(colored);
    }

    public static Tweener<Color> ColorTo(IHasColor colored, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return To(() => colored.Color, c => colored.Color = c, to, seconds).SetTarget(colored);
    }
}
