/*
 * Checks that BannerArea turns the static height-to-width ratio into a height and lifts the bottom
 * of the listed rectangles by the same amount. The test sets the ratio, steps a frame so the
 * layout follows, and then does the same with a ratio of 0.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Ui;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

public class BannerAreaTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void AreaAndContentFollowTheBannerAndRestoreWhenItHides()
    {
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var content = new SceneObject("content", typeof(RectTransform));
        content.Transform.SetParent(canvasObject.Transform, false);
        var contentRect = (RectTransform)content.Transform;
        contentRect.Stretch();
        var areaObject = new SceneObject("banner area", typeof(RectTransform));
        areaObject.Transform.SetParent(canvasObject.Transform, false);
        var areaRect = (RectTransform)areaObject.Transform;
        // Anchored across the full bottom edge with the pivot at the bottom, so the height grows
        // upwards from 0.
        areaRect.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var area = areaObject.AddComponent<BannerArea>();
        area.listReposition.Add(contentRect);
        new SceneObject("later sibling", typeof(RectTransform)).Transform.SetParent(canvasObject.Transform, false);
        host.Step();

        float width = canvasObject.GetComponent<Canvas>()!.RectTransform.Rect.Width;
        // The float literals matter, since 50 / 320 in integers is 0. A canvas 540 wide would give
        // a height of 84.375.
        BannerArea.heightDevideWidth = 50f / 320f;
        host.Step();
        Assert.Equal(width * 50f / 320f, areaRect.Rect.Height, 2);
        Assert.Equal(width * 50f / 320f, contentRect.OffsetMin.Y, 2);

        // Both values must come back to 0, so the offset has to follow the current ratio and not
        // add up over frames.
        BannerArea.heightDevideWidth = 0;
        host.Step();
        Assert.Equal(0f, areaRect.Rect.Height, 2);
        Assert.Equal(0f, contentRect.OffsetMin.Y, 2);
        Assert.Same(area, BannerArea.ins);
    }
}
