using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>
/// Something a canvas draws: a label, an image. Graphics are drawn in hierarchy order (children over
/// their parent). With <see cref="RaycastTarget"/> a graphic takes touches, and blocks what lies under it.
/// Adding a graphic to an object with a plain transform gives it a <see cref="RectTransform"/>.
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    internal Color stateTint = Color.White;

    public Color Color { get => color; set => color = value; }
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => UiUtil.RequireRect(this);

    protected override void Awake() => UiUtil.RequireRect(this);

    /// <summary>The colour drawn: <see cref="Color"/> times the tint of a button or toggle that targets it.</summary>
    public Color DrawColor => color * stateTint;

    /// <summary>Appends this graphic's commands. <paramref name="d"/> maps local points to window pixels.</summary>
    protected internal abstract void Draw(in UiDraw d);

    /// <summary>Whether a window pixel falls on the graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 windowPixel) => RectTransform.ContainsScreenPoint(windowPixel);
}

/// <summary>Maps a graphic's local canvas units (y up) to window pixels and appends draw commands.</summary>
public readonly struct UiDraw
{
    public readonly DrawList List;
    public readonly Matrix3x2 LocalToWorld;
    public readonly int ScreenHeight;

    public UiDraw(DrawList list, Matrix3x2 localToWorld, int screenHeight)
    {
        List = list;
        LocalToWorld = localToWorld;
        ScreenHeight = screenHeight;
    }

    public Vector2 ToWindow(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), LocalToWorld);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    /// <summary>Window pixels per local unit (vertical).</summary>
    public float Scale => new Vector2(LocalToWorld.M21, LocalToWorld.M22).Length();

    bool AxisAligned => LocalToWorld.M12 == 0 && LocalToWorld.M21 == 0;

    /// <summary>A textured quad over a local rectangle (y up); the source's top row lands on the rectangle's top.</summary>
    public void Quad(Texture texture, Rect local, Rect source, Color tint)
    {
        if (local.Width == 0 || local.Height == 0 || tint.A <= 0) return;
        List.AddQuad(texture, ToWindow(local.XMin, local.YMax), ToWindow(local.XMax, local.YMax),
            ToWindow(local.XMax, local.YMin), ToWindow(local.XMin, local.YMin), source, tint);
    }

    /// <summary>A solid local rectangle.</summary>
    public void Solid(Rect local, Color color)
    {
        if (local.Width == 0 || local.Height == 0 || color.A <= 0) return;
        if (AxisAligned) List.AddRect(WindowRect(local), color);
        else Quad(UiUtil.WhiteTexture, local, new Rect(0, 0, 1, 1), color);
    }

    public void RoundedSolid(Rect local, float radius, Color color)
    {
        if (local.Width == 0 || local.Height == 0 || color.A <= 0) return;
        List.AddRoundedRect(WindowRect(local), radius * Scale, color);
    }

    /// <summary>A local rectangle's bounding box in window pixels.</summary>
    public Rect WindowRect(Rect local)
    {
        var a = ToWindow(local.XMin, local.YMax);
        var b = ToWindow(local.XMax, local.YMin);
        var c = ToWindow(local.XMin, local.YMin);
        var e = ToWindow(local.XMax, local.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, e));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, e));
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Clips the object's children (drawing and touches) to its rectangle.</summary>
public sealed class Mask : Component
{
    protected override void Awake() => UiUtil.RequireRect(this);
}

internal static class UiUtil
{
    static Texture? white;
    public static Texture WhiteTexture => white ??= Texture.Solid(1, 1, 255, 255, 255);

    public static RectTransform RequireRect(Component c)
    {
        if (c.Transform is RectTransform rt) return rt;
        return (RectTransform)c.SceneObject.AddComponent(typeof(RectTransform));
    }
}
