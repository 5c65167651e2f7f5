using System.Numerics;
using Keyrush.Engine.Core;

namespace Keyrush.Game.Shell;

// Small stand-ins for the interface toolkit's label, image and rectangle. The shell code talks to these
// interfaces only, so the toolkit's components can take their place by implementing them.

/// <summary>Something that shows one line of text.</summary>
public interface ITextTarget
{
    string Text { get; set; }
    /// <summary>Size the text needs, in canvas units.</summary>
    Vector2 PreferredSize { get; }
}

/// <summary>Something whose opacity can be set (0 transparent .. 1 opaque).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A layout rectangle: position relative to its anchor, and size.</summary>
public interface IRectTarget
{
    Vector2 AnchoredPosition { get; set; }
    Vector2 SizeDelta { get; set; }
}

/// <summary>A text label component (a plain one until the toolkit's label is in place).</summary>
public sealed class TextLabel : Component, ITextTarget
{
    public string Text { get; set; } = "";
    /// <summary>Width per character and line height used to estimate the needed size.</summary>
    public float CharWidth = 14f, LineHeight = 32f;
    public Vector2 PreferredSize => new(Text.Length * CharWidth, Text.Length == 0 ? 0 : LineHeight);
}

/// <summary>A full-rectangle image with an opacity.</summary>
public sealed class FadeImage : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    /// <summary>While the image is shown it takes the touches that fall on it.</summary>
    public bool BlocksTouches = true;
}

/// <summary>A layout rectangle component.</summary>
public sealed class LayoutRect : Component, IRectTarget
{
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; }
}
