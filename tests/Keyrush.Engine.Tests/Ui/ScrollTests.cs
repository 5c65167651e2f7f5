/*
 * Checks dragging, inertia and clipping of the scroll view, and the recycling list that puts only
 * the visible rows on top of it. The tests share one viewport of 540 x 400, so content of height h
 * can scroll by h - 400. Scrolled distance counts down from the top, while the normalized position
 * runs the other way, 1 at the top and 0 at the end. A list is given its source first and then
 * reloaded; after any change to the source's data it has to be reloaded again.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;
using static Keyrush.Engine.Tests.Ui.UiFixture;

namespace Keyrush.Engine.Tests.Ui;

public class ScrollTests
{
    /// <summary>A 540 x 400 viewport centred in the window (window y 280..680) with a 2000 tall content.</summary>
    static T MakeScroller<T>(out RectTransform content) where T : ScrollView, new()
    {
        var canvas = MakeCanvas();
        var vp = At("Viewport", canvas.Transform, 270, 480, 540, 400);
        vp.SceneObject.AddComponent<Image>().Color = new Keyrush.Engine.Spatial.Color(1, 1, 1, 0.1f);
        vp.SceneObject.AddComponent<Mask>();
        var sv = vp.SceneObject.AddComponent<T>();
        // Anchored along the viewport's top edge with the pivot there too, so a scrolled distance
        // of 0 shows the beginning.
        content = Rect("Content", vp, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        sv.Content = content;
        return sv;
    }

    [Fact]
    public void Drag_follows_the_finger_then_glides_and_springs_back_at_the_ends()
    {
        using var host = new HeadlessHost();
        var sv = MakeScroller<ScrollView>(out _);
        var events = new List<float>();
        sv.onValueChanged.AddListener(events.Add);

        // The finger moves up 300 and the content goes with it one to one. Without hold frames it
        // is still moving when it lets go, which the glide below depends on, and release is left
        // out so the position can be checked first.
        Drag(host, new(270, 600), new(270, 300), steps: 10, holdFrames: 0, release: false);
        Assert.Equal(300, sv.ScrolledDistance, 2);
        Assert.Equal(1 - 300f / 1600f, sv.NormalizedPosition, 4);
        Assert.NotEmpty(events);
        host.Input.End(0);
        host.Step();
        float atRelease = sv.ScrolledDistance;
        host.RunSeconds(1);
        Assert.True(sv.ScrolledDistance > atRelease + 50, "inertia carries the content on");
        host.RunSeconds(5);
        Assert.Equal(0, sv.Velocity);
        Assert.InRange(sv.ScrolledDistance, 0, 1600);

        sv.NormalizedPosition = 1;
        // Starts at the very top, where there is nothing left to reveal, so the pull of 200 can
        // only stretch the content.
        Drag(host, new(270, 300), new(270, 500), steps: 5, release: false); // pull down past the top
        Assert.InRange(sv.ScrolledDistance, -199, -1); // stretched, less than the finger moved
        host.Input.End(0);
        host.Step();
        host.RunSeconds(2);
        Assert.Equal(0, sv.ScrolledDistance, 1);

        sv.NormalizedPosition = 0;
        // The end of the range is 2000 - 400.
        Assert.Equal(1600, sv.ScrolledDistance, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking_and_the_mask_clips()
    {
        using var host = new HeadlessHost();
        var sv = MakeScroller<ScrollView>(out var content);
        var rt = Rect("Row", content, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(0, 100)); // window y 330..430
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Tap(host, new(270, 380), new(270, 380));
        Assert.Equal(1, clicks);
        // The row scrolls along under the finger, so leaving the button isn't what prevents the
        // click: the touch has become a scroll.
        Drag(host, new(270, 380), new(270, 330), steps: 5);
        Assert.Equal(1, clicks);
        Assert.True(sv.ScrolledDistance > 0);

        sv.NormalizedPosition = 1;
        var below = Rect("Far", content, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -900), new(0, 100)); // outside the viewport
        // Adds 100 so that a click here couldn't be mistaken for one on the row above.
        below.SceneObject.AddComponent<Button>().onClick.AddListener(() => clicks += 100);
        below.SceneObject.AddComponent<Image>();
        host.Step();
        Tap(host, new(270, 800), new(270, 800)); // over the hidden part: clipped away
        Assert.Equal(1, clicks);
        var list = host.World.GetSystem<RenderSystem>()!.List;
        var push = list.Commands.ToArray().First(c => c.Kind == DrawKind.PushClip);
        // The clip is the viewport in window coordinates: 480 - 200 = 280 at the top, 400 tall.
        Assert.Equal(new Keyrush.Engine.Spatial.Rect(0, 280, 540, 400), push.Rect);
    }

    sealed class Row : RecyclingCell
    {
        /// <summary>
        /// Counts how often the cell was switched on, which tells a reused cell from one that
        /// simply stayed visible.
        /// </summary>
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    sealed class Source : IRecyclingListSource
    {
        /// <summary>
        /// Tests change this and then call ReloadData, which asks for the count again.
        /// </summary>
        public int Count = 100;
        public Row EvenTemplate = null!, OddTemplate = null!;
        public int Calls;
        public int GetCellCount(RecyclingList list) => Count;
        public float GetCellSize(RecyclingList list, int i) => 100;
        public RecyclingCell GetCellView(RecyclingList list, int i, int cellIndex)
        {
            Calls++;
            // Chooses the template by row parity; GetCell hands back a cell of that template, a
            // free one if there is one.
            return list.GetCell(i % 2 == 0 ? EvenTemplate : OddTemplate);
        }
    }

    static (RecyclingList list, Source src) MakeList(HeadlessHost host)
    {
        var list = MakeScroller<RecyclingList>(out _);
        list.Spacing = 10;
        var src = new Source();
        foreach (var kind in new[] { "even", "odd" })
        {
            var so = new SceneObject(kind, typeof(RectTransform));
            // Made inactive before Row is added, so the template isn't enabled as a visible row
            // itself.
            so.SetActive(false);
            var row = so.AddComponent<Row>();
            // Cells are pooled under this id, so an even row never gets a cell made for odd ones.
            row.TemplateId = kind;
            if (kind == "even") src.EvenTemplate = row; else src.OddTemplate = row;
        }
        list.Source = src;
        list.ReloadData();
        return (list, src);
    }

    [Fact]
    public void Recycling_list_shows_only_rows_in_view_and_reuses_cells_per_template()
    {
        using var host = new HeadlessHost();
        var (list, src) = MakeList(host);
        // rows every 110 units, viewport 400 tall
        Assert.Equal((0, 3), (list.StartDataIndex, list.EndDataIndex));
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.ActiveCells.Select(c => c.DataIndex));
        Assert.Equal(100 * 110 - 10, list.Content!.Rect.Height);
        var made = list.ActiveCells.ToHashSet();

        list.SetScrolledDistance(1000);
        // Row 9 covers 990 to 1090 and row 12 starts at 1320, inside the view of 1000 to 1400.
        // Both ranges hold two even and two odd rows, so the four existing cells are enough.
        Assert.Equal((9, 12), (list.StartDataIndex, list.EndDataIndex));
        Assert.Equal(new[] { 9, 10, 11, 12 }, list.ActiveCells.Select(c => c.DataIndex));
        Assert.True(list.ActiveCells.All(made.Contains), "cells are reused, not made again");
        Assert.All(list.ActiveCells, c => Assert.Equal(c.DataIndex % 2 == 0 ? "even" : "odd", c.TemplateId));
        Assert.All(list.ActiveCells, c => Assert.Equal(2, ((Row)c).Enables)); // switched off and on again
        Assert.Equal(-(9 * 110f), list.ActiveCells[0].RectTransform.AnchoredPosition.Y);

        src.Count = 5; // fewer rows: the position is clamped to the new end
        list.ReloadData();
        // Five rows make 540, which leaves 140 to scroll. The view then ends exactly at row 4.
        Assert.Equal(5 * 110 - 10 - 400, list.ScrolledDistance, 2);
        Assert.Equal(4, list.EndDataIndex);
        src.Count = 0;
        list.ReloadData();
        // Without rows there is no valid index, which is reported as -1 at both ends.
        Assert.Equal((-1, -1), (list.StartDataIndex, list.EndDataIndex));
        Assert.Empty(list.ActiveCells);
    }

    [Fact]
    public void Recycling_list_jumps_at_once_or_with_an_ease()
    {
        using var host = new HeadlessHost();
        var (list, _) = MakeList(host);
        list.JumpToDataIndex(20);
        // Row 20 starts at 20 x 110; without a time the jump is finished before the call returns.
        Assert.Equal(2200, list.ScrolledDistance, 2);
        Assert.Equal(20, list.StartDataIndex);

        list.JumpToDataIndex(99); // clamped: the last row ends at the bottom of the view
        Assert.Equal(100 * 110 - 10 - 400, list.ScrolledDistance, 2);
        Assert.Equal(99, list.EndDataIndex);

        int done = 0;
        // Eases from the clamped end at 10590 back to 50 x 110 = 5500.
        list.JumpToDataIndex(50, time: 0.5f, ease: Ease.InOutQuad, done: () => done++);
        host.RunSeconds(0.25);
        Assert.True(list.IsJumping);
        // Halfway through the time the position must lie strictly between start and target.
        Assert.InRange(list.ScrolledDistance, 5501, 10589);
        // Brings the total to 0.55 seconds, just past the end of the ease, so the callback must
        // have run once.
        host.RunSeconds(0.3);
        Assert.False(list.IsJumping);
        Assert.Equal(5500, list.ScrolledDistance, 2);
        Assert.Equal(50, list.StartDataIndex);
        Assert.Equal(1, done);
        host.RunSeconds(0.5);
        // Nothing may carry the list on after the jump, neither leftover velocity nor the ease.
        Assert.Equal(5500, list.ScrolledDistance, 2);
    }
}
