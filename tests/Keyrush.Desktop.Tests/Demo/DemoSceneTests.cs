/*
 * Builds the demo scene on a host without a window and drives it with simulated touches, typing
 * and frame steps. Load registers and opens the scene and returns its DemoRoot, through which the
 * tests reach the stage, the controls and the song list. Click presses and releases at a control's
 * centre, with a frame after each, so input takes the same way as a real touch. Tests that need
 * the generated content skip without it; the others point at an empty folder or check only the
 * layout.
 */
using System.Numerics;
using Keyrush.Desktop.Demo;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;

namespace Keyrush.Desktop.Tests.Demo;

/// <summary>The demo scene on the headless host: the same building code as the program, touched through the UI dispatcher.</summary>
public class DemoSceneTests
{
    /// <summary>
    /// Two frames must pass before the scene is used, because Click and the layout checks read
    /// screen rectangles that are set only as the canvas draws.
    /// </summary>
    static DemoRoot Load(HeadlessHost host)
    {
        DemoScene.Register();
        host.LoadScene(DemoScene.Name);
        host.Step(2); // the canvas lays itself out as it draws
        var root = host.World.ActiveScene.Roots.Select(o => o.GetComponent<DemoRoot>()).FirstOrDefault(r => r != null);
        Assert.True(root != null, "no demo root in the scene");
        return root!;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the dispatcher sees the touch go down
    /// before it ends. The component must sit on a RectTransform, or the cast throws.
    /// </summary>
    static void Click(HeadlessHost host, Component c)
    {
        var at = ((RectTransform)c.Transform).ScreenRect.Center;
        host.Input.Begin(0, at);
        host.Step();
        host.Input.End(0);
        host.Step();
    }

    static void SkipWithoutContent() =>
        Skip.IfNot(File.Exists(Path.Combine(Assets.Root, "SongData.json")) && File.Exists(Path.Combine(Assets.Root, "Anim", "remy.json")),
            "content/ is not generated: run scripts/content.sh");

    [SkippableFact]
    public void SingerSingsTheFourLanesInTurnAndTheBurstRepeats()
    {
        using var host = new HeadlessHost();
        SkipWithoutContent();
        var root = Load(host);
        var stage = root.Stage!;
        Assert.True(stage.Singer!.HasController);

        var firstSeen = new List<string>();
        bool burstRestarted = false;
        // Steps are 1/64 s, so this covers four seconds.
        for (int i = 0; i < 64 * 4; i++)
        {
            host.Step();
            var s = stage.Singer.CurrentStateName;
            // Records a state only when it first appears, so the list gives the order of the lanes
            // and not how long each one was sung.
            if (s.StartsWith("Sing", StringComparison.Ordinal) && !firstSeen.Contains(s)) firstSeen.Add(s);
            // The limit is 140.8, so it counts from frame 141, about 2.2 s in. The opening burst
            // has died out by then, and a playing burst must be a new one.
            if (stage.Burst!.IsPlaying && i > 64 * 2.2) burstRestarted = true;
        }
        Assert.Equal(new[] { "Sing0", "Sing1", "Sing2", "Sing3" }, firstSeen.Take(4));
        Assert.True(burstRestarted, "the burst did not start again by itself");
        Assert.Equal(0, host.LogSink.Count(LogLevel.Error));
        Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));
    }

    [SkippableFact]
    public void ControlsRespondToTouchesAndKeys()
    {
        using var host = new HeadlessHost();
        SkipWithoutContent();
        var root = Load(host);
        var stage = root.Stage!;

        Click(host, root.HideButton!);
        Assert.False(stage.SingerVisible);
        // The label names what the next press does, so it offers to show the singer while she is
        // hidden.
        Assert.Equal("Hiện nhân vật", root.HideButton!.GetComponentInChildren<Label>()!.Text);
        Click(host, root.HideButton!);
        Assert.True(stage.SingerVisible);

        Click(host, root.SoundButton!);
        Assert.Equal(1, root.SoundsPlayed);

        stage.BurstEvery = 0; // no bursts of its own: the button's shows alone
        host.RunSeconds(2); // the opening burst dies out
        Assert.False(stage.Burst!.IsPlaying);
        Click(host, root.BurstButton!);
        Assert.True(stage.Burst.IsPlaying);

        Click(host, root.AutoSingToggle!);
        Assert.False(root.AutoSingToggle!.IsOn);
        Assert.False(stage.AutoSing);

        // the slider's left end is silence
        var slider = ((RectTransform)root.VolumeSlider!.Transform).ScreenRect;
        // One pixel inside the left edge still hits the slider but gives a volume slightly above
        // zero, hence the 0.02 allowed below.
        host.Input.Begin(0, new Vector2(slider.XMin + 1, slider.Center.Y));
        host.Step();
        host.Input.End(0);
        host.Step();
        Assert.InRange(root.Volume, 0f, 0.02f);
        Assert.Equal(root.Volume, root.Sound!.Volume);

        // Typed text goes to the focused field, so the click has to come before Type.
        Click(host, root.NameInput!);
        Assert.True(root.NameInput!.IsFocused);
        host.Input.Type("Lan Anh");
        host.Step();
        Assert.Equal("Lan Anh", root.NameInput.Text);
        Assert.Equal(0, host.LogSink.Count(LogLevel.Error));
    }

    [SkippableFact]
    public void ListShowsAHundredRowsWithAFewCells()
    {
        using var host = new HeadlessHost();
        SkipWithoutContent();
        var root = Load(host);
        var list = root.List!;
        var songs = root.Songs!;
        Assert.Equal(DemoSongSource.RowCount, list.CellCount);
        // The range proves recycling: only the rows in view have cells, however many rows the
        // source reports.
        Assert.InRange(list.ActiveCells.Count, 3, 8);
        Assert.Equal(0, list.StartDataIndex);
        Assert.Equal("Tutorial", Title(list.ActiveCells[0]));

        list.NormalizedPosition = 0; // the bottom
        host.Step();
        Assert.Equal(DemoSongSource.RowCount - 1, list.EndDataIndex);
        var last = list.ActiveCells[^1];
        Assert.Equal(DemoSongSource.RowCount - 1, last.DataIndex);
        // Rows repeat the songs in order when there are more rows than songs. With 100 rows and 30
        // songs, the last row, 99, would show song 9.
        Assert.Equal(songs.Songs[(DemoSongSource.RowCount - 1) % songs.Songs.Count].Name, Title(last));
        Assert.InRange(root.SceneObject.GetComponentsInChildren<DemoSongCell>(true).Length, 3, 12); // template and pooled cells included
    }

    /// <summary>Every text command of the frame's draw list lies inside its string (the renderer slices it).</summary>
    [SkippableFact]
    public void DrawnTextRunsFitTheirStrings()
    {
        using var host = new HeadlessHost();
        SkipWithoutContent();
        var root = Load(host);
        var draw = RenderSystem.Ensure(host.World).List;
        // Three seconds of frames, with a jump to the middle of the list and a press of the hide
        // button on the way, so the check also sees text that has just changed.
        for (int frame = 0; frame < 64 * 3; frame++)
        {
            if (frame == 64) root.List!.NormalizedPosition = 0.5f;
            if (frame == 96) Click(host, root.HideButton!);
            host.Step();
            foreach (var c in draw.Commands)
                if (c.Kind == DrawKind.Text)
                    Assert.True(c.Text != null && c.Start >= 0 && c.Start + c.Length <= c.Text.Length,
                        "frame " + frame + ": run " + c.Start + "+" + c.Length + " of \"" + c.Text + "\"");
        }
    }

    /// <summary>
    /// The title is the second label in the cell's tree, inactive ones included. Adding or moving a
    /// label ahead of it in the cell changes what this returns.
    /// </summary>
    static string Title(RecyclingCell cell) => cell.SceneObject.GetComponentsInChildren<Label>(true)[1].Text;

    [Fact]
    public void WithoutContentTheSceneBuildsLogsAndKeepsItsLabels()
    {
        var empty = Path.Combine(Path.GetTempPath(), "keyrush-nocontent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var host = new HeadlessHost();
            // Must be set before Load, since the scene reads its content from this folder while it
            // is built.
            Assets.Root = empty;
            var root = Load(host);
            host.RunSeconds(2);
            // These presses reach a sound and a singer whose files are missing. They may log
            // warnings but must not cause an error entry.
            Click(host, root.SoundButton!);
            Click(host, root.BurstButton!);
            Click(host, root.HideButton!);
            host.Step(10);

            Assert.Equal(0, host.LogSink.Count(LogLevel.Error));
            Assert.True(host.LogSink.Contains("Anim/remy", LogLevel.Warning));
            Assert.True(host.LogSink.Contains(DemoScene.ConfirmSound, LogLevel.Warning));
            var labels = root.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
            Assert.Contains(DemoScene.OfflineText, labels);
            Assert.Contains("Không đọc được danh sách bài hát", labels);
            // Without a song file the list still fills, using numbered placeholder titles.
            Assert.Equal("Bài hát 001", Title(root.List!.ActiveCells[0]));
            Assert.True(root.Stage!.Burst!.IsPlaying);
        }
        finally
        {
            try { Directory.Delete(empty, true); } catch (IOException) { }
        }
    }

    /// <summary>Every drawn label and panel stays inside the window, and the stacked sections do not overlap.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(400, 960)]  // narrower than 9:16: scaled by the width
    [InlineData(900, 700)]  // landscape: scaled by the height
    [InlineData(540, 1300)] // tall: the list takes the extra height
    public void LayoutFitsTheWindow(int width, int height)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var root = Load(host);
        var window = new Rect(0, 0, width, height);
        foreach (var g in root.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // The list's own background is still checked; only graphics below it are passed over.
            if (g.GetComponentInParent<RecyclingList>() != null && g.SceneObject != root.List!.SceneObject) continue; // rows scroll under the mask
            var r = g.RectTransform.ScreenRect;
            Assert.True(r.XMin >= window.XMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMin >= -0.5f && r.YMax <= height + 0.5f,
                g.SceneObject.Name + " at " + r + " leaves the " + width + " x " + height + " window");
        }
        // Named from top to bottom. Y grows downwards here, so each section must begin at or below
        // the end of the one before, with half a pixel allowed for rounding.
        var sections = new[] { "Best fit box", "Stage area", "Buttons", "Controls", "List" }
            .Select(n => Find(root.SceneObject, n).ScreenRect).ToArray();
        for (int i = 1; i < sections.Length; i++)
            Assert.True(sections[i].YMin >= sections[i - 1].YMax - 0.5f, "section " + i + " overlaps the one above it");
        Assert.True(root.List!.ViewportHeight > DemoSongSource.RowHeight * 3, "the list shows fewer than three rows");
    }

    /// <summary>
    /// Searches inactive objects too and returns the first match. It throws on an unknown name, so
    /// renaming a section fails with that name in the message.
    /// </summary>
    static RectTransform Find(SceneObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(true))
            if (t.SceneObject.Name == name) return t;
        throw new InvalidOperationException("no object " + name);
    }
}
