/*
 * Checks 2D drawing by stepping a headless host and reading the command list of its RenderSystem,
 * so positions and order are compared as numbers and not as rendered pixels. The Make helpers
 * build cameras and sprite views, and the tests that use them create the host first; host.Step
 * then fills the list. Pixel figures rest on a 540 x 960 window with a camera of size 5. The last
 * test loads sprites from PNG files, with their settings in a JSON sidecar.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// Each call creates its own texture, which lets the sorting test tell the views apart by
    /// texture alone. The defaults give a sprite of 1 x 1 unit, pivoted at its centre.
    /// </summary>
    static Sprite MakeSprite(int w = 100, int h = 100, float ppu = 100f, Vector2? pivot = null)
        => new(Texture.Solid(w, h, 255, 255, 255), new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), ppu);

    /// <summary>
    /// The size is half the visible height in world units: 5 shows 10 units over 960 pixels, or 96
    /// pixels per unit.
    /// </summary>
    static Camera2D MakeCamera(float size = 5f, Vector3? at = null)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera2D>();
        cam.OrthographicSize = size;
        cam.Transform.LocalPosition = at ?? Vector3.Zero;
        return cam;
    }

    static SpriteView MakeView(string name, Sprite sprite, int order = 0, float z = 0, Transform? parent = null)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.Transform.SetParent(parent, false);
        // Set after the parent, so z is relative to it. A child at z 0 shares its parent's depth,
        // which the hierarchy tie-break needs.
        so.Transform.LocalPosition = new Vector3(0, 0, z);
        var v = so.AddComponent<SpriteView>();
        v.Sprite = sprite;
        v.SortingOrder = order;
        return v;
    }

    /// <summary>
    /// Keeps quads only, in list order, which is the order of drawing from back to front.
    /// </summary>
    static List<Texture> DrawnTextures(RenderSystem rs)
    {
        var r = new List<Texture>();
        foreach (ref readonly var c in rs.List.Commands)
            if (c.Kind == DrawKind.Quad) r.Add(c.Texture!);
        return r;
    }

    [Fact]
    public void World_sprites_sort_by_order_then_z_then_hierarchy()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        // name, order, z: expected back to front
        var back = MakeView("back", MakeSprite(), order: 0, z: 5);
        var front = MakeView("front", MakeSprite(), order: 0, z: -1);
        var first = MakeView("first", MakeSprite(), order: 0, z: 0);
        var second = MakeView("second", MakeSprite(), order: 0, z: 0, parent: first.Transform); // child after parent
        var top = MakeView("top", MakeSprite(), order: 3, z: 50);
        var bottom = MakeView("bottom", MakeSprite(), order: -2, z: -50);
        var off = MakeView("off", MakeSprite());
        off.Enabled = false;
        var hidden = MakeView("hidden", MakeSprite());
        hidden.SceneObject.SetActive(false);
        host.Step();
        var rs = host.World.GetSystem<RenderSystem>()!;
        // Sorting order decides first: bottom (-2) leads despite its z of -50, and top (3) ends
        // despite 50. Within order 0 a larger z lies further back, so back (5) comes before first
        // and second (both 0, parent before child) and front (-1) comes last. The disabled and the
        // inactive view must be absent.
        var expected = new[] { bottom, back, first, second, front, top }.Select(v => v.Sprite!.Texture).ToList();
        Assert.Equal(expected, DrawnTextures(rs));
    }

    /// <summary>
    /// Pixels per unit are 960 / (2 * size), so 96 for size 5 and 192 for 2.5. Then x = 270 + (wx -
    /// cx) * scale and y = 480 - (wy - cy) * scale, as window y runs down. In the third row -2.8125
    /// * 96 = -270, which gives x = 0, and -5 gives y = 960.
    /// </summary>
    [Theory]
    // camera size, camera position, world point, expected window pixel (540 x 960 window)
    [InlineData(5f, 0f, 0f, 0f, 0f, 270f, 480f)]
    [InlineData(5f, 0f, 0f, 0f, 5f, 270f, 0f)]
    [InlineData(5f, 0f, 0f, -2.8125f, -5f, 0f, 960f)]
    [InlineData(5f, 1f, 2f, 1f, 2f, 270f, 480f)]
    [InlineData(2.5f, 0f, 0f, 1f, 1f, 270f + 192f, 480f - 192f)]
    public void Camera_maps_world_to_window_pixels_and_back(float size, float cx, float cy, float wx, float wy, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(size, new Vector3(cx, cy, -10));
        Assert.Same(cam, Camera2D.Main);
        var s = cam.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        var back = cam.ScreenToWorld(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        // Viewport values run from 0 to 1 with y upwards, so the top of the window (sy = 0) is 1.
        var vp = cam.WorldToViewport(new Vector3(wx, wy, 0));
        Assert.Equal(sx / 540f, vp.X, 3);
        Assert.Equal(1f - sy / 960f, vp.Y, 3);
    }

    [Fact]
    public void Sprite_quad_follows_pivot_scale_flip_and_is_culled_off_screen()
    {
        using var host = new HeadlessHost();
        MakeCamera(); // 96 px per unit
        // 200 x 100 px at 100 ppu = 2 x 1 units, pivot bottom-left
        var v = MakeView("s", MakeSprite(200, 100, 100f, new Vector2(0, 0)));
        v.Transform.LocalPosition = new Vector3(1, 1, 0);
        v.Transform.LocalScale = new Vector3(2, 1, 1);
        var gone = MakeView("gone", MakeSprite());
        // The window is only 540 / 96 = 5.625 units wide, so a sprite 100 units to the right lies
        // wholly outside and must not be counted as drawn.
        gone.Transform.LocalPosition = new Vector3(100, 0, 0);
        host.Step();
        var rs = host.World.GetSystem<RenderSystem>()!;
        Assert.Equal(1, rs.SpritesDrawn);
        var q = rs.List[0];
        // The pivot at world (1, 1) lands on pixel (366, 384). The width is 2 units * scale 2 * 96
        // = 384 pixels and the height 96, so the quad spans x 366 to 750 and y 288 to 384. It runs
        // past the right edge at 540, yet partial overlap does not cull it.
        Assert.Equal(new Vector2(270 + 96, 480 - 192), q.TopLeft);
        Assert.Equal(new Vector2(270 + 96 + 384, 480 - 96), q.BottomRight);
        Assert.Equal(new Rect(0, 0, 200, 100), q.Source);
        // Bounds takes a centre and a size: x from 1 to 5 and y from 1 to 2 give centre (3, 1.5)
        // and size (4, 1).
        Assert.Equal(new Bounds(new Vector2(3, 1.5f), new Vector2(4, 1)), v.Bounds);

        v.FlipX = true; // mirrored around the pivot: the texture's left edge stays at the pivot, drawn leftwards
        host.Step();
        q = rs.List[0];
        Assert.Equal(new Vector2(270 + 96, 480 - 192), q.TopLeft);
        // The corners are named after the texture, not the screen, so after the flip TopRight lies
        // to the left of TopLeft, at x = -18.
        Assert.Equal(new Vector2(270 + 96 - 384, 480 - 192), q.TopRight);
    }

    [Fact]
    public void Draw_list_resolves_nested_clips()
    {
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 100, 100));
        list.PushClip(new Rect(50, 50, 100, 100));
        list.PopClip();
        list.PopClip();
        list.PopClip(); // unbalanced pop is ignored
        // Each push and each matched pop appends one command, which makes four; the fifth call
        // appends nothing.
        Assert.Equal(4, list.Count);
        // A nested clip is cut to the one around it: 0 to 100 and 50 to 150 overlap in 50 to 100.
        // The first pop brings back the outer rectangle.
        Assert.Equal(new Rect(50, 50, 50, 50), list[1].Rect);
        Assert.True(list[2].HasClip);
        Assert.Equal(new Rect(0, 0, 100, 100), list[2].Rect);
        Assert.False(list[3].HasClip);
    }

    [Fact]
    public void Sprite_loader_reads_png_and_sidecar()
    {
        var dir = Directory.CreateTempSubdirectory("keyrush-sprites");
        try
        {
            using var host = new HeadlessHost();
            Content.Assets.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sprites"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sprites", "box.png"), TinyPng());
            File.WriteAllText(Path.Combine(dir.FullName, "Sprites", "box.meta.json"), "{\"pivot\":[0,1],\"pixelsPerUnit\":200,\"border\":[1,0,1,0]}");
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sprites", "plain.png"), TinyPng());
            File.WriteAllText(Path.Combine(dir.FullName, "Sprites", "plain.meta.json"), "{ not json");

            var s = Content.Assets.Load<Sprite>("Sprites/box")!;
            Assert.Equal(2, s.Texture.Width);
            Assert.Equal(new Vector2(0, 1), s.Pivot);
            Assert.Equal(200f, s.PixelsPerUnit);
            Assert.Equal(new Vector4(1, 0, 1, 0), s.Border);
            Assert.Equal((byte)255, s.Texture.Pixels[0]); // red top-left pixel

            var plain = Content.Assets.Load<Sprite>("Sprites/plain")!; // bad sidecar: defaults and a warning
            Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
            Assert.Equal(100f, plain.PixelsPerUnit);
            Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("sidecar"));
            // The same path was loaded as a Sprite above, and that must not stop it from being
            // loaded as a Texture.
            Assert.NotNull(Content.Assets.Load<Texture>("Sprites/box"));

            File.WriteAllBytes(Path.Combine(dir.FullName, "Sprites", "broken.png"), new byte[] { 1, 2, 3, 4 });
            Assert.Null(Content.Assets.Load<Sprite>("Sprites/broken")); // a bad picture is logged, not thrown
            Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("Sprites/broken"));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A 2 x 1 PNG: red, then half-transparent blue.</summary>
    internal static byte[] TinyPng()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, 2, 1, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
