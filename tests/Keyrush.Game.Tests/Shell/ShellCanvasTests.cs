/*
 * Checks the overlays and toasts from the outside, through the draw list a frame produces and the
 * clicks a button under them receives. World loads a scene with a full-screen red button on a
 * canvas of order 1000, so anything that has to cover popups is measured against it. Frame steps
 * once and returns the draw commands, IndexOf turns draw order into comparable positions, and Tap
 * sends a press and release at the centre. The last tests cover the cached rectangle and the
 * console commands.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Debugging;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using Keyrush.Game.Boot;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Tests.Shell;

/// <summary>The overlays and toasts as drawn and touched: canvases, draw order, touch blocking, paused time.</summary>
public class ShellCanvasTests
{
    /// <summary>
    /// Has to match the screen size the test world draws at: FullScreen compares against it and Tap
    /// aims at its centre.
    /// </summary>
    const int W = 540, H = 960;

    // A scene with an ordinary screen canvas (high order, as popups use) holding one full-screen button.
    sealed class SceneUi
    {
        public Button Button = null!;
        public int Clicks;
    }

    static (TestWorld, SceneUi) World()
    {
        var w = new TestWorld();
        ShellTemplates.Register();
        var ui = new SceneUi();
        // The builder runs during LoadScene and fills in ui, so Button is set by the time World
        // returns.
        Scenes.Register("A", _ =>
        {
            var canvas = new SceneObject("Popups", typeof(RectTransform));
            ShellCanvas.Make(canvas, 1000);
            var rt = ShellCanvas.FullScreenChild(canvas.Transform, "Button");
            rt.SceneObject.AddComponent<Image>().Color = Color.Red;
            ui.Button = rt.SceneObject.AddComponent<Button>();
            ui.Button.onClick.AddListener(() => ui.Clicks++);
            new SceneObject("ToastHolder").AddComponent<ToastHolder>();
        });
        w.Host.LoadScene("A");
        return (w, ui);
    }

    static DrawList Frame(TestWorld w)
    {
        w.Host.Step();
        return RenderSystem.Ensure(w.Host.World).List;
    }

    static int IndexOf(DrawList list, Func<DrawCommand, bool> match)
    {
        // A lower index is drawn earlier and so lies underneath; -1 means no command matched.
        for (int i = 0; i < list.Count; i++) if (match(list[i])) return i;
        return -1;
    }

    /// <summary>
    /// Allows less than half a unit on each side: a width of 539.6 passes, 539.4 does not.
    /// </summary>
    static bool FullScreen(Rect r) => Math.Abs(r.X) < 0.5f && Math.Abs(r.Y) < 0.5f && Math.Abs(r.Width - W) < 0.5f && Math.Abs(r.Height - H) < 0.5f;

    static void Tap(TestWorld w)
    {
        var at = new Vector2(W / 2f, H / 2f);
        w.Host.Input.Begin(0, at);
        // Press and release fall in separate steps, so the button sees a touch go down before it
        // comes up.
        w.Host.Step();
        w.Host.Input.End(0);
        w.Host.Step();
    }

    [Fact]
    public void OverlayDrawsADarkFullScreenRectAndItsPercentOverEverything()
    {
        var (w, _) = World();
        using var _w = w;
        ToastManager.Instance!.showToast("Unlock song success!", false, null);
        AlphaLoading.Instance!.StartLoading();
        // Long enough for the fade to finish, so the overlay can be matched by its exact colour,
        // and short enough for the toast to be still on screen.
        w.Host.RunSeconds(0.5);
        var list = Frame(w);

        int sceneRect = IndexOf(list, c => c.Kind == DrawKind.Rect && c.Color == Color.Red);
        int toastPanel = IndexOf(list, c => c.Kind == DrawKind.RoundedRect);
        int toastText = IndexOf(list, c => c.Kind == DrawKind.Text && c.TextSpan.SequenceEqual("Unlock song success!"));
        // The red button is a full-screen rectangle too, so the colour is what tells the overlay
        // apart.
        int overlay = IndexOf(list, c => c.Kind == DrawKind.Rect && FullScreen(c.Rect) && c.Color == ShellTemplates.OverlayColor);
        int percent = IndexOf(list, c => c.Kind == DrawKind.Text && c.TextSpan.EndsWith("%"));
        Assert.True(sceneRect >= 0 && toastPanel >= 0 && toastText >= 0 && overlay >= 0 && percent >= 0,
            $"scene {sceneRect}, toast {toastPanel}/{toastText}, overlay {overlay}, percent {percent}");
        // the scene's canvas, then the toasts, then the overlay with its label on top
        Assert.True(sceneRect < toastPanel && toastPanel < toastText && toastText < overlay && overlay < percent);
        var text = list[percent];
        Assert.Equal(AlphaLoading.Current!.percent + "%", text.TextSpan.ToString());
        // With these sizes, x must lie between 162 and 324 and y between 384 and 576.
        Assert.InRange(text.Position.X, W * 0.3f, W * 0.6f);
        Assert.InRange(text.Position.Y, H * 0.4f, H * 0.6f);
        Assert.Equal(1f, text.Color.A, 3);

        // a fresh overlay that was never started draws nothing visible
        AlphaLoading.Current!.EndLoading();
        w.Host.RunSeconds(0.6);
        Assert.True(AlphaLoading.Current == null);
        _ = AlphaLoading.Instance;
        list = Frame(w);
        Assert.Equal(-1, IndexOf(list, c => c.Kind == DrawKind.Text && c.TextSpan.EndsWith("%")));
        // Matches on the red channel and any alpha above zero, because a partly faded overlay
        // would not equal OverlayColor.
        Assert.Equal(-1, IndexOf(list, c => c.Kind == DrawKind.Rect && c.Color.R == ShellTemplates.OverlayColor.R && c.Color.A > 0));
    }

    [Fact]
    public void SceneLoadingDrawsItsPanelsOnlyWhileShown()
    {
        var (w, _) = World();
        using var _w = w;
        var s = SceneLoading.Instance!;
        s.StartLoading();
        var list = Frame(w);
        Assert.True(IndexOf(list, c => c.Kind == DrawKind.Rect && FullScreen(c.Rect) && c.Color == ShellTemplates.OverlayColor) >= 0);
        Assert.True(IndexOf(list, c => c.Kind == DrawKind.Text && c.TextSpan.EndsWith("%")) >= 0);
        s.EndLoading();
        w.Host.RunSeconds(0.3);
        list = Frame(w);
        Assert.Equal(-1, IndexOf(list, c => c.Kind == DrawKind.Rect && c.Color == ShellTemplates.OverlayColor));
        Assert.Equal(-1, IndexOf(list, c => c.Kind == DrawKind.Text && c.TextSpan.EndsWith("%")));
    }

    /// <summary>
    /// "fade" selects AlphaLoading in the test below; any other name falls to SceneLoading.
    /// </summary>
    public static TheoryData<string> Overlays => new() { "fade", "scene" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void ShownOverlayTakesTheTouchesOfButtonsUnderIt(string which)
    {
        var (w, ui) = World();
        using var _w = w;
        Tap(w);
        Assert.Equal(1, ui.Clicks);

        // Holds the chosen overlay's EndLoading, so the second half of the test serves both kinds.
        Action end;
        if (which == "fade")
        {
            var a = AlphaLoading.Instance!;
            Tap(w); // created but not started: nothing is shown, the tap goes through
            Assert.Equal(2, ui.Clicks);
            a.StartLoading();
            end = a.EndLoading;
        }
        else
        {
            var s = SceneLoading.Instance!;
            s.StartLoading();
            end = s.EndLoading;
        }
        Assert.True(OverlayTouchBlock.IsBlocked);
        // Taken as a baseline because the branches differ: two clicks so far for "fade", one for
        // "scene".
        int before = ui.Clicks;
        Tap(w);
        // The second tap comes later in the overlay's life, so blocking is checked beyond its
        // first moment.
        w.Host.RunSeconds(0.3);
        Tap(w);
        Assert.Equal(before, ui.Clicks);

        end();
        // Covers the slower of the two closes, the half-second fade.
        w.Host.RunSeconds(0.6);
        Assert.False(OverlayTouchBlock.IsBlocked);
        Tap(w);
        Assert.Equal(before + 1, ui.Clicks);
    }

    [Fact]
    public void APausedGameCannotHoldTheOverlaysOrToasts()
    {
        var (w, _) = World();
        using var _w = w;
        // With game time stopped, fades, hides and toasts can finish only if they run on unscaled
        // time.
        Time.TimeScale = 0f;
        var a = AlphaLoading.Instance!;
        a.StartLoading();
        var s = SceneLoading.Instance!;
        s.StartLoading();
        bool toastDone = false;
        ToastManager.Instance!.showToast("paused", false, () => toastDone = true);
        w.Host.RunSeconds(0.5);
        Assert.Equal(1f, a.bg!.Color.A, 3);
        a.EndLoading();
        s.EndLoading();
        w.Host.RunSeconds(0.55);
        Assert.True(a == null);
        Assert.False(s.IsShown);
        // The waits now add up to 2.55 seconds, enough for the toast to end and report back.
        w.Host.RunSeconds(1.5);
        Assert.True(toastDone);
    }

    sealed class Cached : GameBehaviour;

    [Fact]
    public void CachedRectTransformIsTheRealRectangle()
    {
        using var w = new TestWorld();
        var c = new SceneObject("ui", typeof(RectTransform)).AddComponent<Cached>();
        // On an interface object the Transform is itself the RectTransform, so both properties
        // must give the same object.
        Assert.Same(c.Transform, c.CachedRectTransform);
        // an object that becomes part of the interface later is found on the next read
        var plain = new SceneObject("plain").AddComponent<Cached>();
        Assert.Null(plain.CachedRectTransform);
        // Adding an Image gives the plain object a RectTransform in place of its Transform, so the
        // null from the earlier read must not be remembered.
        plain.SceneObject.AddComponent<Image>();
        Assert.IsType<RectTransform>(plain.CachedRectTransform);
        Assert.Same(plain.Transform, plain.CachedRectTransform);
    }

    [Fact]
    public void GameCommandsAreConsoleCommands()
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        DebugCommands.Register("tw", "Two words", a => seen.Add(string.Join("|", a)));
        var cmd = Assert.Single(DebugConsole.Commands, c => c.Name == "tw");
        Assert.Equal("Two words", cmd.Description);
        // Runs of spaces count as one separator and the trailing space adds nothing, so the
        // arguments are a and b. The bare "tw" below passes none, which joins to an empty string.
        Assert.True(DebugConsole.Execute("tw  a   b ").Ok);
        Assert.True(DebugCommands.Execute("tw"));
        Assert.Equal(["a|b", ""], seen);
        Assert.True(DebugCommands.IsRegistered("tw"));
        Assert.False(DebugCommands.Execute("nope"));
        // IntArg fails on "x", which is no number, and on a missing argument. Execute reports both
        // as false and lets no exception out.
        DebugCommands.Register("bad", "", a => DebugCommands.IntArg(a, 0));
        Assert.False(DebugCommands.Execute("bad x"));
        Assert.False(DebugCommands.Execute("bad"));
    }
}
