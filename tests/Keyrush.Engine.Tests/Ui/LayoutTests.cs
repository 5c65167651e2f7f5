/*
 * Checks how anchors, pivot, anchored position and size delta become rectangles, and how canvases,
 * scalers and layout components feed into that. The plain rectangle tests use a parent of known
 * size without a canvas, and there a change shows at once. Canvas size, scale factor and automatic
 * layouts are refreshed by a step or by Canvas.ForceUpdateCanvases, so one of these has to come
 * before the checks. Layout space has y growing upwards, while screen rectangles start at the
 * top-left corner with y growing downwards.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using static Keyrush.Engine.Tests.Ui.UiFixture;

namespace Keyrush.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// With its anchors and pivot at zero, size delta is the full size and the origin sits in the
    /// lower left corner, which InParent relies on.
    /// </summary>
    static RectTransform Parent400x300()
    {
        var rt = (RectTransform)new SceneObject("Parent", typeof(RectTransform)).Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        return rt;
    }

    /// <summary>The child's rectangle in the parent's space (the parent's rectangle runs 0..400 x 0..300).</summary>
    static Rect InParent(RectTransform c)
    {
        // Rect is measured from the child's own pivot, so the local position has to be added;
        // scale and rotation aren't taken into account.
        var r = c.Rect;
        return new Rect(c.LocalPosition.X + r.X, c.LocalPosition.Y + r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// The size is the anchor span times the parent plus size delta: in the fourth row 400 - 20 =
    /// 380 and 300 - 40 = 260. The pivot then sits at the same share of the anchor span, moved by
    /// the anchored position: in the third row it lands on (390, 290), and taking off the full size
    /// gives (290, 240).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in the parent (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 125, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 100, 50, 290, 240, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 380, 260)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60, 0, 240, 400, 60)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, 200, 100, 100, 50)]
    [InlineData(0, 0, 0.5f, 1, 0, 0, 5, 0, 0, 0, 5, 0, 200, 300)]
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var parent = Parent400x300();
        var c = Rect("C", parent, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(sdX, sdY));
        Assert.Equal(new Rect(x, y, w, h), InParent(c));
    }

    [Fact]
    public void Offsets_stretch_and_follow_a_parent_resize_and_direct_moves()
    {
        using var host = new HeadlessHost();
        var parent = Parent400x300();
        var c = Rect("C", parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The offsets are distances from the anchored corners, so the child spans 10 to 370 and 20
        // to 260.
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 360, 240), InParent(c));
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), c.OffsetMax);

        var grandchild = Rect("G", c, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new Vector2(-10, -10));
        parent.SizeDelta = new Vector2(200, 100); // children follow at once
        // The offsets stay as they are while the parent shrinks: 200 - 10 - 30 = 160 and 100 - 20
        // - 40 = 40. The grandchild loses another 10 each way.
        Assert.Equal(new Rect(10, 20, 160, 40), InParent(c));
        Assert.Equal(new Vector2(150, 30), grandchild.Rect.Size);

        var fixedChild = Rect("F", parent, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50));
        fixedChild.LocalPosition = new Vector3(100, 50, 0); // a direct move re-derives the anchored position
        // The anchor is the parent's top-right corner, now (200, 100), so a pivot at (100, 50)
        // lies (-100, -50) from it.
        Assert.Equal(new Vector2(-100, -50), fixedChild.AnchoredPosition);
        parent.SizeDelta = new Vector2(300, 100);
        // The derived anchored position is what survives the resize: 300 - 100 = 200, with y
        // unchanged.
        Assert.Equal(new Vector3(200, 50, 0), fixedChild.LocalPosition);
    }

    /// <summary>
    /// Match 0 takes width over 1080 and match 1 height over 1920. In between the blend is
    /// geometric: 1.4222 and 1.0667 at one half give the root of their product, 1.2317, where a
    /// plain average would be 1.2444.
    /// </summary>
    [Theory]
    // screen w, h, match -> scale factor (reference 1080 x 1920)
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(1536, 2048, 1f, 1.0666667f)]
    [InlineData(1536, 2048, 0.5f, 1.2316793f)]
    public void Scaler_blends_width_and_height_and_canvas_covers_the_window(int w, int h, float match, float scale)
    {
        using var host = new HeadlessHost();
        Screen.Set(w, h);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        // Applies the scaler without running a frame; the canvas then measures the window divided
        // by the scale.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(w / scale, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(h / scale, canvas.RectTransform.Rect.Height, 2);
        // a 100 x 50 box at the top-left corner of the canvas
        var box = Rect("Box", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 50));
        // Anchor and pivot are both the top-left corner, so the screen rectangle starts at zero
        // and its size is the box times the scale.
        var sr = box.ScreenRect;
        Assert.Equal(0, sr.X, 2);
        Assert.Equal(0, sr.Y, 2);
        Assert.Equal(100 * scale, sr.Width, 2);
        Assert.Equal(50 * scale, sr.Height, 2);
        Assert.True(box.ContainsScreenPoint(new Vector2(1, 1)));
        Assert.False(box.ContainsScreenPoint(new Vector2(100 * scale + 2, 1)));
    }

    [Fact]
    public void Canvas_follows_a_window_resize_and_is_copied_with_its_layout()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        host.Step();
        Assert.Equal(new Vector2(500, 920), panel.Rect.Size);
        Screen.Set(960, 540);
        // The canvas takes over the new window size during the step, and the stretched panel stays
        // 40 smaller both ways.
        host.Step();
        Assert.Equal(new Vector2(920, 500), panel.Rect.Size);

        var copy = EngineObject.Instantiate(panel.SceneObject, canvas.Transform);
        var crt = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(-40, -40), crt.SizeDelta);
        // The copy keeps its anchors and size delta and gets its size from the canvas it is placed
        // under.
        Assert.Equal(new Vector2(920, 500), crt.Rect.Size);
    }

    [Fact]
    public void Grid_and_vertical_layouts_place_children_and_fit_height()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var grid = Rect("Grid", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 10));
        var g = grid.SceneObject.AddComponent<GridLayout>();
        g.CellSize = new Vector2(90, 40);
        g.CellSpacing = new Vector2(10, 5);
        g.Columns = 3;
        g.FitHeight = true;
        // The children start as 1 x 1 boxes at the lower left corner; the layout overwrites both
        // position and size.
        var cells = Enumerable.Range(0, 5).Select(i => Rect("c" + i, grid, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One)).ToList();
        var list = Rect("List", canvas.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var v = list.SceneObject.AddComponent<VerticalLayout>();
        v.Spacing = 4;
        v.PaddingTop = 2;
        v.FitHeight = true;
        var a = Rect("a", list, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 30));
        var b = Rect("b", list, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 30));
        // The preferred height wins over the 30 that the row was given.
        b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        Canvas.ForceUpdateCanvases();

        // Index 4 is row 1, column 1 counted from zero: x is 90 + 10 and y is 40 + 5 downwards
        // from the top.
        Assert.Equal(new Vector2(100, -45), cells[4].AnchoredPosition); // second row, second column
        Assert.Equal(new Vector2(90, 40), cells[4].Rect.Size);
        // Two rows and one gap, 2 x 40 + 5, replace the height of 10 set above.
        Assert.Equal(85, grid.Rect.Height);
        Assert.Equal(new Vector2(0, -2), a.AnchoredPosition);
        // Padding 2, the first row's 30 and spacing 4 come before it. With its own 50 the list
        // ends at 86, and its width is stretched to the full 540.
        Assert.Equal(new Vector2(0, -36), b.AnchoredPosition);
        Assert.Equal(new Vector2(540, 50), b.Rect.Size);
        Assert.Equal(86, list.Rect.Height);
    }
}
