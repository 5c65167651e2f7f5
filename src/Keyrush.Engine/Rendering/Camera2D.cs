using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at the x/y plane. <see cref="OrthographicSize"/> is half the
/// view's height in world units; the width follows the screen's aspect. The camera's position comes from
/// its transform (its rotation is not used). Screen points are window pixels (origin top left, y down);
/// viewport points run 0..1 from the view's bottom left to its top right.
/// </summary>
public sealed class Camera2D : Component
{
    static readonly List<Camera2D> enabled = new();
    static Camera2D? main;

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The camera set as main, else the first enabled camera; null when there is none.</summary>
    public static Camera2D? Main
    {
        get
        {
            if (main != null && main.IsActiveAndEnabled) return main;
            for (int i = 0; i < enabled.Count; i++)
                if (enabled[i] != null && enabled[i].IsActiveAndEnabled) return enabled[i];
            return null;
        }
        set => main = value;
    }

    public float Aspect => Screen.Width / (float)Screen.Height;
    public float ViewHeight => OrthographicSize * 2f;
    public float ViewWidth => ViewHeight * Aspect;
    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / ViewHeight;
    public Vector2 Center { get { var p = Transform.Position; return new Vector2(p.X, p.Y); } }
    /// <summary>The world rectangle in view (y up).</summary>
    public Rect ViewRect
    {
        get
        {
            var c = Center;
            return new Rect(c.X - ViewWidth * 0.5f, c.Y - OrthographicSize, ViewWidth, ViewHeight);
        }
    }

    protected override void Awake() => RenderSystem.Ensure(World.Require());
    protected override void OnEnable() { if (!enabled.Contains(this)) enabled.Add(this); }
    protected override void OnDisable() => enabled.Remove(this);
    protected override void OnDestroy()
    {
        enabled.Remove(this);
        if (ReferenceEquals(main, this)) main = null;
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Center;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + Screen.Width * 0.5f, Screen.Height * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>The world point under a window pixel, on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Center;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.Width * 0.5f) / ppu + c.X, (Screen.Height * 0.5f - screen.Y) / ppu + c.Y, 0f);
    }

    public Vector2 WorldToViewport(Vector3 world)
    {
        var c = Center;
        return new Vector2((world.X - c.X) / ViewWidth + 0.5f, (world.Y - c.Y) / ViewHeight + 0.5f);
    }

    public Vector3 ViewportToWorld(Vector2 viewport)
    {
        var c = Center;
        return new Vector3((viewport.X - 0.5f) * ViewWidth + c.X, (viewport.Y - 0.5f) * ViewHeight + c.Y, 0f);
    }

    internal static void ResetStatics()
    {
        enabled.Clear();
        main = null;
    }
}
