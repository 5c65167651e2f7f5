using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Tweening;

/// <summary>Anything drawn with a colour that a tween can fade or recolour (labels, images, sprites).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

public static class TweenColor
{
    public static readonly Func<Color, Color, float, Color> Lerp = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
