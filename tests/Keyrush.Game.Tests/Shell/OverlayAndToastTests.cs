/*
 * Checks the loading overlays and the toast messages through their timing: when they appear, how
 * far they have faded or moved, and when they are destroyed, hidden or pooled. World registers the
 * shell templates and two scenes, and the singletons are then reached through Instance and moved
 * on with RunSeconds. The waits are chosen to fall just before or just after a change, so altering
 * a duration in the shell means revisiting them. A toast also needs a ToastHolder, which the tests
 * get by loading scene A or B.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Game.Boot;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Tests.Shell;

public class OverlayAndToastTests
{
    static TestWorld World()
    {
        var w = new TestWorld();
        ShellTemplates.Register();
        // Both scenes carry their own holder, so a test can tell whether a toast follows the
        // current scene's holder after a load.
        Scenes.Register("A", _ => new SceneObject("holder").AddComponent<ToastHolder>());
        Scenes.Register("B", _ => new SceneObject("holder B").AddComponent<ToastHolder>());
        return w;
    }

    static float Alpha(AlphaLoading a) => a.bg!.Color.A;

    [Fact]
    public void PercentStaysBelowOneHundredUntilTheEnd()
    {
        using var w = World();
        int p = 0;
        for (int i = 0; i < 2000; i++)
        {
            // An advance adds 0 to 5 and comes to rest at 99. The final 100 is set by EndLoading,
            // and Advance leaves it unchanged.
            int next = LoadingPercent.Advance(p, LoadingPercent.Steps);
            Assert.InRange(next - p, 0, 5);
            p = next;
            Assert.True(p <= 99);
        }
        Assert.Equal(99, p);
        Assert.Equal(100, LoadingPercent.Advance(100, LoadingPercent.Steps));
    }

    [Fact]
    public void FadeInThenCloseDestroysHalfASecondLater()
    {
        using var w = World();
        var a = AlphaLoading.Instance!;
        a.StartLoading();
        Assert.True(OverlayTouchBlock.IsBlocked);
        w.Host.RunSeconds(0.5);
        Assert.Equal(1f, Alpha(a), 3);
        w.Host.LoadScene("A");
        Assert.True(a != null);
        a.EndLoading();
        Assert.Equal(100, a.percent);
        w.Host.RunSeconds(0.25);
        // Halfway through a half-second fade the alpha is near 0.5; the wide range allows for the
        // size of a step.
        Assert.InRange(Alpha(a), 0.3f, 0.7f);
        w.Host.RunSeconds(0.3);
        // The variable still holds its reference, so this is true through the engine's own
        // comparison, which treats a destroyed object as null. Assert.Null would look at the
        // reference and fail.
        Assert.True(a == null);
        Assert.False(OverlayTouchBlock.IsBlocked);
        var fresh = AlphaLoading.Instance!;
        Assert.True(fresh != a);
        Assert.Equal(0, fresh.percent);
    }

    [Fact]
    public void EndOnAFreshOverlayClosesIt()
    {
        using var w = World();
        var a = AlphaLoading.Instance!;
        a.EndLoading();
        w.Host.RunSeconds(0.55);
        Assert.True(a == null);
    }

    [Fact]
    public void StartRightAfterEndCancelsTheClose()
    {
        using var w = World();
        var a = AlphaLoading.Instance!;
        a.StartLoading();
        w.Host.RunSeconds(0.6);
        a.EndLoading();
        // Only 0.2 of the half-second close has passed, so the object still exists and the same
        // instance can be restarted. The full second that follows would expose a close that was
        // still pending.
        w.Host.RunSeconds(0.2);
        AlphaLoading.Instance!.StartLoading();
        Assert.Same(a, AlphaLoading.Instance);
        w.Host.RunSeconds(1.0);
        Assert.True(a != null);
        Assert.Equal(1f, Alpha(a), 3);
        Assert.InRange(a.percent, 0, 99);
        Assert.True(OverlayTouchBlock.IsBlocked);
    }

    [Fact]
    public void TimeoutClosesTheOverlay()
    {
        using var w = World();
        var a = AlphaLoading.Instance!;
        a.maxTimeDestroy = 1;
        a.StartLoading();
        // EndLoading is not called here: 1.7 seconds leaves room for the one-second limit and a
        // half-second close after it.
        w.Host.RunSeconds(1.7);
        Assert.True(a == null);
    }

    [Fact]
    public void SceneLoadingStartCancelsTheHideOfAFreshOverlay()
    {
        using var w = World();
        var s = SceneLoading.Instance!;
        s.StartLoading();
        // A fresh overlay hides itself within 0.3 seconds, as the end of this test shows, so being
        // visible after 0.5 means the start cancelled that hide.
        w.Host.RunSeconds(0.5);
        Assert.True(s.IsShown);
        Assert.True(OverlayTouchBlock.IsBlocked);
        Assert.InRange(s.percent, 0, 99);
        s.EndLoading();
        Assert.Equal(100, s.percent);
        // The two waits bracket the hide: still shown 0.1 seconds after the end, gone by 0.25.
        // Unlike AlphaLoading, the object itself stays alive and is started again.
        w.Host.RunSeconds(0.1);
        Assert.True(s.IsShown);
        w.Host.RunSeconds(0.15);
        Assert.False(s.IsShown);
        Assert.True(s != null);
        s.StartLoading();
        Assert.Equal(0, s.percent);
        w.Host.LoadScene("A");
        Assert.Same(s, SceneLoading.Instance);
        Assert.True(s.IsShown);

        // never shown: a fresh overlay switches its panels off on its own
        using var w2 = World();
        var t = SceneLoading.Instance!;
        w2.Host.RunSeconds(0.3);
        Assert.False(t.IsShown);
    }

    [Fact]
    public void ToastRisesThenReturnsToTheKeptPool()
    {
        using var w = World();
        w.Host.LoadScene("A");
        var manager = ToastManager.Instance!;
        var order = new List<string>();
        // The callback notes the pool's state at the moment it runs, which proves the toast is
        // returned before the caller is told.
        manager.showToast("Hello", false, () => order.Add(NamedPool.CountFree(manager.PoolName) > 0 ? "pooled" : "not pooled"));
        var toast = ToastHolder.Instance!.Transform.Children.Single().SceneObject.GetComponent<Toast>()!;
        var rect = toast.rect!;
        Assert.Equal(-400f, rect.AnchoredPosition.Y);
        w.Host.RunSeconds(0.1);
        var label = toast.label!;
        Assert.Equal(new Vector2(label.PreferredWidth, label.PreferredHeight), label.RectTransform.Size);
        Assert.True(label.PreferredWidth > 0);
        // The panel is the text size plus 10 on each axis, so a 100 by 20 label would give 110 by
        // 30.
        Assert.Equal(label.RectTransform.Size + new Vector2(10, 10), rect.SizeDelta);
        // Brackets the toast's life: still active after 2.4 seconds in total, back in the pool
        // after 2.6, having risen 50 units from -400 to -350.
        w.Host.RunSeconds(2.3);
        Assert.True(toast.SceneObject.ActiveSelf);
        w.Host.RunSeconds(0.2);
        Assert.Equal(-350f, rect.AnchoredPosition.Y, 3);
        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.Equal(["pooled"], order);
        Assert.Same(manager.Transform, toast.Transform.Parent);

        // the pooled toast survives the scene change and is handed out again, live
        w.Host.LoadScene("B");
        manager.showToast("Again", false, null);
        Assert.True(toast != null);
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Same(ToastHolder.Instance!.Transform, toast.Transform.Parent);
    }

    [Fact]
    public void TwoToastsInOneFrameUseTwoObjectsNewestOnTop()
    {
        using var w = World();
        w.Host.LoadScene("A");
        var manager = ToastManager.Instance!;
        manager.showToast("one", false, null);
        manager.showToast("two", false, null);
        var children = ToastHolder.Instance!.Transform.Children;
        Assert.Equal(2, children.Count);
        Assert.Equal("two", children[1].SceneObject.GetComponent<Toast>()!.infoText);
        w.Host.RunSeconds(2.6);
        Assert.Equal(2, NamedPool.CountFree(manager.PoolName));
    }

    [Fact]
    public void DestroyedPoolEntriesAreSkippedAndEmptyTextWorks()
    {
        using var w = World();
        w.Host.LoadScene("A");
        var manager = ToastManager.Instance!;
        // The manager starts with one pooled toast. Destroying it directly leaves a dead entry in
        // the pool, which showToast has to pass over.
        var pooled = manager.Transform.Children.Single().SceneObject;
        Component.DestroyImmediate(pooled);
        manager.showToast("", false, null);
        var toast = ToastHolder.Instance!.Transform.Children.Single().SceneObject.GetComponent<Toast>()!;
        Assert.True(toast != null);
        w.Host.RunSeconds(0.1);
        // Empty text measures zero, so only the padding of 10 by 10 is left.
        Assert.Equal(new Vector2(10, 10), toast.rect!.SizeDelta);
    }

    [Fact]
    public void NoHolderLogsAndReturns()
    {
        using var w = World();
        bool done = false;
        ToastManager.Instance!.showToast("x", false, () => done = true);
        // Three seconds outlast a normal toast, so the callback is dropped and not merely late.
        w.Host.RunSeconds(3);
        Assert.False(done);
        Assert.True(w.Log.Contains("Can not find toast holder. Please add one", LogLevel.Error));
    }
}
