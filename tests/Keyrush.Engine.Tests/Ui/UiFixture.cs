/*
 * Builds UI trees for tests and plays finger gestures on a headless host. Rectangles all go
 * through Rect, which parents them before setting the layout; At turns a window-pixel centre into
 * an anchored position, and MakeButton adds an image and a button on top of that. Tap and Drag
 * send one finger event at a time and step the host after it, so a frame sees each event before
 * the next one arrives.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;

namespace Keyrush.Engine.Tests.Ui;

/// <summary>Small builders for UI trees on a headless host (540 x 960 window).</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(int sortingOrder = 0, string name = "Canvas")
    {
        var canvas = new SceneObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        rt.Set(anchorMin, anchorMax, pivot, pos, size);
        return rt;
    }

    /// <summary>A rectangle placed by its centre in window pixels (y down) under a canvas at scale 1.</summary>
    public static RectTransform At(string name, Transform parent, float cx, float cy, float w, float h)
        => Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(cx, Screen.Height - cy), new Vector2(w, h));

    /// <summary>
    /// Centre and size are in window pixels: on the 960 pixel high window a cy of 100 becomes an
    /// anchored y of 860.
    /// </summary>
    public static Button MakeButton(Transform parent, float cx, float cy, float w = 100, float h = 50)
    {
        var rt = At("Button", parent, cx, cy, w, h);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    public static void Tap(HeadlessHost host, Vector2 down, Vector2 up, int finger = 0)
    {
        host.Input.Begin(finger, down);
        host.Step();
        // A tap in place sends no move and takes two frames; a differing up point adds a third.
        if (up != down)
        {
            host.Input.Move(finger, up);
            host.Step();
        }
        host.Input.End(finger);
        host.Step();
    }

    /// <summary>Drags in equal steps, one frame each, then holds for <paramref name="holdFrames"/> before letting go.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps, int holdFrames = 0, bool release = true, int finger = 0)
    {
        host.Input.Begin(finger, from);
        host.Step();
        // The last step lands on the end point: four steps from x 0 to 100 visit 25, 50, 75 and
        // 100. Zero steps leave the finger at the start.
        for (int i = 1; i <= steps; i++)
        {
            host.Input.Move(finger, Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.Step(holdFrames);
        // Without release the finger stays down, and the caller has to end it under the same
        // finger number.
        if (!release) return;
        host.Input.End(finger);
        host.Step();
    }
}
