/*
 * Checks what canvas images and world sprites hand to the renderer: the order, colour, position
 * and sprite part of the draw commands. A test builds a scene in a headless host, lets Frame run
 * one frame, and reads the resulting command list, so no pixels are compared. Positions are window
 * coordinates with y growing downwards, and an image placed at (270, 480) is centred there, which
 * gives the expected edges.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using static Keyrush.Engine.Tests.Ui.UiFixture;

namespace Keyrush.Engine.Tests.Ui;

public class GraphicTests
{
    /// <summary>
    /// The step has to come first because it fills the command list; ToArray then takes a copy that
    /// a later frame can't change.
    /// </summary>
    static DrawCommand[] Frame(HeadlessHost host)
    {
        host.Step();
        return host.World.GetSystem<RenderSystem>()!.List.Commands.ToArray();
    }

    [Fact]
    public void Canvases_draw_over_the_world_in_sorting_order_children_over_parents()
    {
        using var host = new HeadlessHost();
        new SceneObject("Cam").AddComponent<Camera2D>();
        var worldTex = Texture.Solid(4, 4, 1, 1, 1);
        new SceneObject("World").AddComponent<SpriteView>().Sprite = Sprite.Create(worldTex);
        // The higher canvas is made first, so blue coming last proves that the sorting order
        // decides and not the order of creation.
        var high = MakeCanvas(10, "High");
        var low = MakeCanvas(-5, "Low");
        var parentImg = At("P", low.Transform, 270, 480, 100, 100).SceneObject.AddComponent<Image>();
        parentImg.Color = Color.Red;
        var childImg = At("C", parentImg.Transform, 270, 480, 50, 50).SceneObject.AddComponent<Image>();
        childImg.Color = Color.Green;
        At("H", high.Transform, 270, 480, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Blue;
        var cmds = Frame(host);
        Assert.Equal(DrawKind.Quad, cmds[0].Kind);
        Assert.Same(worldTex, cmds[0].Texture);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, cmds.Skip(1).Select(c => c.Color));
        Assert.Equal(new Rect(220, 430, 100, 100), cmds[1].Rect);
    }

    [Fact]
    public void Sliced_filled_and_aspect_kept_images_cut_the_sprite()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var tex = Texture.Solid(30, 20, 9, 9, 9);
        // Borders of 10 at the sides and 5 above and below leave a 10 x 10 centre of the 30 x 20
        // texture.
        var sprite = new Sprite(tex, new Rect(0, 0, 30, 20), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 5, 10, 5));
        var img = At("I", canvas.Transform, 270, 480, 100, 60).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var quads = Frame(host).Where(c => c.Kind == DrawKind.Quad).ToArray();
        Assert.Equal(9, quads.Length);
        // The nine pieces run row by row from the bottom, left to right, so index 4 is the middle.
        // Corners keep their size while the centre stretches to 80 x 50.
        var centre = quads[4];
        Assert.Equal(new Rect(10, 5, 10, 10), centre.Source);
        Assert.Equal(new Vector2(230, 455), centre.TopLeft); // 220 + 10, 450 + 5
        Assert.Equal(new Vector2(310, 505), centre.BottomRight);
        var topLeft = quads[6]; // top row, left column: the sprite's top-left corner piece
        Assert.Equal(new Rect(0, 0, 10, 5), topLeft.Source);
        Assert.Equal(new Vector2(220, 450), topLeft.TopLeft);

        img.Type = ImageType.Filled;
        // Half a fill crops source and quad alike: 15 of 30 texels across 50 of 100 units, so the
        // sprite isn't squeezed.
        img.FillAmount = 0.5f;
        var q = Frame(host).Single(c => c.Kind == DrawKind.Quad);
        Assert.Equal(new Rect(0, 0, 15, 20), q.Source);
        Assert.Equal(50, q.TopRight.X - q.TopLeft.X, 3);

        img.Type = ImageType.Simple;
        img.PreserveAspect = true; // 30 x 20 in 100 x 60: 90 x 60, centred
        q = Frame(host).Single(c => c.Kind == DrawKind.Quad);
        Assert.Equal(new Vector2(225, 450), q.TopLeft);
        Assert.Equal(new Vector2(315, 510), q.BottomRight);
    }
}
