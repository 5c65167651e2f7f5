using System.Numerics;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad: four corners, a source rectangle of the texture and a tint.</summary>
    Quad,
    /// <summary>A solid axis-aligned rectangle.</summary>
    Rect,
    /// <summary>A solid rectangle with rounded corners (<see cref="DrawCommand.Radius"/>).</summary>
    RoundedRect,
    /// <summary>One line of text (one colour); wrapping and alignment are already resolved.</summary>
    Text,
    /// <summary>Starts clipping to <see cref="DrawCommand.Rect"/> (already intersected with the enclosing clip).</summary>
    PushClip,
    /// <summary>Ends the innermost clip; <see cref="DrawCommand.HasClip"/> and <see cref="DrawCommand.Rect"/> give the clip in force again.</summary>
    PopClip,
}

/// <summary>
/// One drawing command. All coordinates are window pixels with the origin at the top left, y down.
/// Fields that a kind does not use are left at their defaults.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Quad: the texture.</summary>
    public Texture? Texture;
    /// <summary>Quad: where the source rectangle's top-left, top-right, bottom-right and bottom-left corners land
    /// (a mirrored sprite has them swapped; a rotated one has them turned).</summary>
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    /// <summary>Quad: texture pixels, origin at the texture's top left.</summary>
    public Rect Source;
    /// <summary>Rect, RoundedRect, PushClip, PopClip: the rectangle (x, y = top left).</summary>
    public Rect Rect;
    /// <summary>RoundedRect: corner radius in pixels.</summary>
    public float Radius;
    /// <summary>Quad: tint (multiplied); Rect, RoundedRect, Text: the colour.</summary>
    public Color Color;
    /// <summary>Text: the font key ("system" for the system font, else a font file or name).</summary>
    public string? Font;
    /// <summary>Text: the font size in pixels (em height).</summary>
    public float Size;
    /// <summary>Text: the string the run is cut from (referenced, not copied) and the run's slice of it.</summary>
    public string? Text;
    public int Start, Length;
    /// <summary>Text: the left end of the run on the font's ascent line (the baseline is at Y + ascent).</summary>
    public Vector2 Position;
    /// <summary>PopClip: whether an outer clip is still in force.</summary>
    public bool HasClip;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(Start, Length);
}

/// <summary>
/// The frame's drawing, in order (later commands cover earlier ones). The buffer is reused from frame to
/// frame: building the same picture again allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[256];
    int count;
    Rect[] clipStack = new Rect[16];
    int clipDepth;

    /// <summary>The window size the list was built for.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>The colour the window is cleared to before drawing (the main camera's background).</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public int Count => count;
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref commands[index];
        }
    }
    public ReadOnlySpan<DrawCommand> Commands => new(commands, 0, count);

    /// <summary>The clip in force now (window pixels), or null when nothing clips.</summary>
    public Rect? CurrentClip => clipDepth > 0 ? clipStack[clipDepth - 1] : null;
    public int ClipDepth => clipDepth;

    public void Clear()
    {
        // drop references so unloaded textures and old strings can go
        Array.Clear(commands, 0, count);
        count = 0;
        clipDepth = 0;
    }

    ref DrawCommand Next(DrawKind kind)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void AddQuad(Texture texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Rect source, Color tint)
    {
        ref var c = ref Next(DrawKind.Quad);
        c.Texture = texture;
        c.TopLeft = topLeft; c.TopRight = topRight; c.BottomRight = bottomRight; c.BottomLeft = bottomLeft;
        c.Source = source;
        c.Color = tint;
    }

    /// <summary>An axis-aligned textured quad over <paramref name="dest"/> (window pixels, top left).</summary>
    public void AddQuad(Texture texture, Rect dest, Rect source, Color tint)
        => AddQuad(texture, dest.Min, new Vector2(dest.XMax, dest.Y), dest.Max, new Vector2(dest.X, dest.YMax), source, tint);

    public void AddRect(Rect rect, Color color)
    {
        ref var c = ref Next(DrawKind.Rect);
        c.Rect = rect;
        c.Color = color;
    }

    public void AddRoundedRect(Rect rect, float radius, Color color)
    {
        ref var c = ref Next(DrawKind.RoundedRect);
        c.Rect = rect;
        c.Radius = radius;
        c.Color = color;
    }

    /// <summary>A line of text: <paramref name="text"/>[start..start+length] at <paramref name="position"/> (left end, ascent line).</summary>
    public void AddText(string font, float size, Vector2 position, Color color, string text, int start, int length)
    {
        if (length <= 0) return;
        ref var c = ref Next(DrawKind.Text);
        c.Font = font;
        c.Size = size;
        c.Position = position;
        c.Color = color;
        c.Text = text;
        c.Start = start;
        c.Length = length;
    }

    public void AddText(string font, float size, Vector2 position, Color color, string text)
        => AddText(font, size, position, color, text, 0, text.Length);

    /// <summary>Clips what follows to <paramref name="rect"/> within the clip already in force.</summary>
    public void PushClip(Rect rect)
    {
        if (clipDepth > 0) rect = clipStack[clipDepth - 1].Intersect(rect);
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipStack.Length * 2);
        clipStack[clipDepth++] = rect;
        ref var c = ref Next(DrawKind.PushClip);
        c.Rect = rect;
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        ref var c = ref Next(DrawKind.PopClip);
        c.HasClip = clipDepth > 0;
        c.Rect = clipDepth > 0 ? clipStack[clipDepth - 1] : default;
    }
}

/// <summary>The platform's drawing: paints a finished list into a window of the given size.</summary>
public interface IRenderer
{
    void Render(DrawList list, int width, int height);
}

/// <summary>Something drawn in screen space over the world, in order of <see cref="SortingOrder"/> (a UI canvas).</summary>
public interface IScreenLayer
{
    int SortingOrder { get; }
    /// <summary>Appends the layer's commands for a window of the given size.</summary>
    void Draw(DrawList list, int width, int height);
}
