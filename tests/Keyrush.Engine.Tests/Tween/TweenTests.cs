/*
 * Drives the tween engine with fixed steps and compares the values it writes with series that can
 * be worked out by hand. The first classes cover easing, timing, loops, killing and completing;
 * the next covers sequences, which place child tweens on one time line. A further class checks
 * that running tweens allocate no memory. Apart from the frame loop tests at the end, which go
 * through the static Tween shortcuts, tweens are made on a TweenEngine instance and advance when
 * Update gets a scaled and an unscaled step.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Tweening;

namespace Keyrush.Engine.Tests.Tween;

public class EaseTests
{
    /// <summary>
    /// At half way InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it with 1 - 0.25 = 0.75. The
    /// back and elastic cases show that an ease may leave the range from 0 to 1 in between.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Midpoints_and_end_points(Ease ease, float mid)
    {
        Assert.Equal(mid, Eases.Evaluate(ease, 0.5f), 5);
        // End points are compared exactly, as a tween has to start and stop on its own values
        // without rounding drift.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0.25f, Eases.Evaluate(Ease.InOutQuad, 0.25f) * 2f, 5); // sanity of the in-out halves
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var engine = new TweenEngine();
        float v = 0;
        var t = engine.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        engine.Update(0.5f, 0.5f);
        Assert.Equal(0.75f, v, 5);
    }
}

public class TweenTimingTests
{
    readonly TweenEngine engine = new();

    /// <summary>Runs the engine in steps of dt and records the value after each step.</summary>
    float[] Run(Func<float> read, float dt, int steps, float unscaledDt = -1)
    {
        var result = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            // A negative unscaledDt, the default, means the same step as dt; 0 stays usable as a
            // real step.
            engine.Update(dt, unscaledDt < 0 ? dt : unscaledDt);
            result[i] = read();
        }
        return result;
    }

    static void AssertSeries(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(expected[i] - actual[i]) < 1e-4f, $"step {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void Starts_from_the_value_at_start_and_waits_its_delay()
    {
        float v = 10;
        engine.To(() => v, x => v = x, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        engine.Update(0.25f, 0.25f);
        v = 12; // changed during the delay: the tween starts from here
        // The first step here ends the delay exactly, so 12 is read as the start. From then on a
        // quarter second covers (20 - 12) * 0.25 = 2, and the value holds at 20 after the end.
        AssertSeries(new[] { 12f, 14f, 16f, 18f, 20f, 20f }, Run(() => v, 0.25f, 6));
    }

    /// <summary>
    /// With steps of half a cycle, Restart reads 0 at a cycle boundary because the next cycle has
    /// already begun, while the end of the last cycle keeps its final value. Yoyo swaps direction,
    /// so two loops finish at 0 and three at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Restart, -1, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f })]
    [InlineData(LoopType.Yoyo, -1, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f })]
    public void Loops(LoopType type, int loops, float[] expected)
    {
        float v = 0;
        int completed = 0;
        engine.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        AssertSeries(expected, Run(() => v, 0.5f, expected.Length));
        Assert.Equal(loops < 0 ? 0 : 1, completed);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_scale_is_zero()
    {
        float scaled = 0, unscaled = 0;
        bool called = false;
        engine.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        engine.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        engine.DelayedCall(0.5f, () => called = true, unscaledTime: true);
        engine.Update(0f, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        Assert.True(called);
    }

    [Fact]
    public void Zero_second_tween_applies_at_once_and_completes_on_the_next_update()
    {
        var scale = Vector3.One;
        int completed = 0;
        engine.To(() => scale, x => scale = x, new Vector3(2, 2, 0), 0f).OnComplete(() => completed++);
        // The value is written while the tween is built, but OnComplete has to wait, since it is
        // attached after To returns.
        Assert.Equal(new Vector3(2, 2, 0), scale);
        Assert.Equal(0, completed);
        engine.Update(0f, 0f);
        Assert.Equal(1, completed);

        // a delay set afterwards takes the early value back and waits
        float v = 1;
        engine.To(() => v, x => v = x, 5f, 0f).SetDelay(0.5f);
        Assert.Equal(1f, v);
        // After 0.25 s the delay still holds 1; at 0.5 s it is over and the value jumps to 5.
        AssertSeries(new[] { 1f, 5f }, Run(() => v, 0.25f, 2));
    }

    [Fact]
    public void Delayed_calls_fire_once_and_can_be_killed()
    {
        var calls = new List<string>();
        engine.DelayedCall(0.5f, () => calls.Add("a"));
        engine.DelayedCall(0.5f, () => calls.Add("killed")).SetId("x");
        // A delay of zero still waits for the next Update instead of running inside the call.
        engine.DelayedCall(0f, () => calls.Add("zero"));
        engine.DelayedCall(0.25f, null); // waits and ends quietly
        Assert.Equal(1, engine.Kill("x"));
        engine.Update(0.25f, 0.25f);
        Assert.Equal(new[] { "zero" }, calls);
        engine.Update(0.25f, 0.25f);
        engine.Update(0.25f, 0.25f);
        Assert.Equal(new[] { "zero", "a" }, calls);
        Assert.Equal(0, engine.ActiveCount);
    }

    [Fact]
    public void Kill_leaves_the_value_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        int aDone = 0, bDone = 0;
        var target = new object();
        engine.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).SetTarget(target).OnComplete(() => aDone++);
        engine.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).SetId("toast").OnComplete(() => bDone++);
        engine.Update(0.5f, 0.5f);
        Assert.True(engine.IsTweening(target));
        Assert.True(engine.IsTweening("toast"));

        Assert.Equal(1, engine.Kill(target));
        Assert.Equal(1, engine.Complete("toast"));
        // Kill freezes the value where the last update left it and skips OnComplete; Complete
        // writes the end value and runs it.
        Assert.Equal(0.5f, a);
        Assert.Equal(1f, b);
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.False(engine.IsTweening(target));
        Assert.False(engine.IsTweening("toast"));
        engine.Update(1f, 1f);
        Assert.Equal(0.5f, a);
        Assert.Equal((0, 1), (aDone, bDone));
    }

    [Fact]
    public void Yoyo_completes_where_its_last_cycle_ends()
    {
        float v = 0;
        // Two yoyo loops lead back to the start, so completing early in the first cycle gives 0,
        // not 1.
        var t = engine.To(() => v, x => v = x, 1f, 1f).SetLoops(2, LoopType.Yoyo);
        engine.Update(0.25f, 0.25f);
        t.Complete();
        Assert.Equal(0f, v);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Target_destroyed_ends_the_tween_without_callbacks()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("target");
        var other = new object();
        float v = 0;
        int calls = 0;
        // Both callbacks raise the same counter: it is 1 after the first update from OnUpdate, and
        // staying at 1 proves that neither runs after the target is gone.
        var t = engine.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetTarget(target.Transform).OnComplete(() => calls++).OnUpdate(() => calls++);
        var plain = engine.To(() => 0f, _ => { }, 1f, 1f).SetTarget(other);
        engine.Update(0.5f, 0.5f);
        Assert.Equal(1, calls);
        EngineObject.DestroyImmediate(target);
        Assert.False(engine.IsTweening(target.Transform));
        engine.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, v);
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.True(plain.IsComplete); // a plain object target never dies
    }

    [Fact]
    public void An_exception_in_a_callback_ends_only_that_tween()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0;
        // The setter throws during the update; the error is logged, this tween is dropped and the
        // other one still moves.
        engine.To(() => a, x => throw new InvalidOperationException("boom"), 1f, 1f);
        engine.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        engine.Update(0.5f, 0.5f);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
        Assert.Equal(0.5f, b);
        Assert.Equal(1, engine.ActiveCount);
    }

    [Fact]
    public void Tweens_made_in_a_callback_start_with_the_next_update()
    {
        float v = 0;
        engine.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => engine.To(() => v, x => v = x, 0f, 0.5f).SetEase(Ease.Linear));
        // The first tween ends in step 2 at 1. The one made in its callback does not move in that
        // step, so step 3 gives 0.5 and step 4 gives 0.
        AssertSeries(new[] { 0.5f, 1f, 0.5f, 0f }, Run(() => v, 0.25f, 4));
    }
}

public class SequenceTests
{
    readonly TweenEngine engine = new();

    [Fact]
    public void Append_interval_callback_in_order()
    {
        float scale = 1, alpha = 1;
        var log = new List<string>();
        // The time line scales up until 0.25 s, down until 0.5 s, rests until 1 s, then fades
        // until 1.5 s. That is six steps, and the seventh shows that nothing moves or fires again.
        engine.Sequence()
            .SetId("grade")
            .AppendCallback(() => log.Add("start"))
            .Append(engine.To(() => scale, x => scale = x, 3f, 0.25f).SetEase(Ease.Linear))
            .Append(engine.To(() => scale, x => scale = x, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("faded-start"))
            .Append(engine.To(() => alpha, x => alpha = x, 0f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));

        var seen = new List<(float, float)>();
        for (int i = 0; i < 7; i++)
        {
            engine.Update(0.25f, 0.25f);
            seen.Add((scale, alpha));
        }
        Assert.Equal(new[] { (3f, 1f), (1f, 1f), (1f, 1f), (1f, 1f), (1f, 0.5f), (1f, 0f), (1f, 0f) }, seen);
        Assert.Equal(new[] { "start", "faded-start", "done" }, log);
        Assert.False(engine.IsTweening("grade"));
    }

    [Fact]
    public void Join_prepend_and_insert_place_tweens_on_the_time_line()
    {
        float a = 0, b = 0, c = 0, d = 0;
        // Join starts with the tween appended before it, and Prepend pushes what is already there
        // back by its own length: a then spans 0.5 to 1.5 s and b 0.5 to 1 s. Insert takes an
        // absolute time after that shift, so d runs from 1.25 to 1.5 s.
        engine.Sequence()
            .Append(engine.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .Join(engine.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Prepend(engine.To(() => c, x => c = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(1.25f, engine.To(() => d, x => d = x, 1f, 0.25f).SetEase(Ease.Linear));
        var seen = new List<(float, float, float, float)>();
        for (int i = 0; i < 6; i++)
        {
            engine.Update(0.25f, 0.25f);
            seen.Add((a, b, c, d));
        }
        Assert.Equal(new[]
        {
            (0f, 0f, 0.5f, 0f), (0f, 0f, 1f, 0f), (0.25f, 0.5f, 1f, 0f), (0.5f, 1f, 1f, 0f), (0.75f, 1f, 1f, 0f), (1f, 1f, 1f, 1f),
        }, seen);
    }

    [Fact]
    public void Restart_loops_replay_children_from_their_first_start_values()
    {
        // pulse: up to 2 over 0.5 s, back to 1 over 0.5 s, wait 0.5 s; endless
        float s = 1;
        int ticks = 0;
        engine.Sequence()
            .Append(engine.To(() => s, x => s = x, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(engine.To(() => s, x => s = x, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => ticks++)
            .SetLoops(-1);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            engine.Update(0.25f, 0.25f);
            seen.Add(s);
        }
        // A cycle is 1.5 s or six steps, so steps 7 and 8 repeat the first two from the start
        // value of 1.
        Assert.Equal(new[] { 1.5f, 2f, 1.5f, 1f, 1f, 1f, 1.5f, 2f }, seen);
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void Kill_by_id_stops_the_sequence_and_its_callbacks_complete_runs_them()
    {
        float v = 0;
        var log = new List<string>();
        engine.Sequence().SetId("a").AppendInterval(1f).AppendCallback(() => log.Add("a"));
        engine.Sequence().SetId("b")
            .Append(engine.To(() => v, x => v = x, 1f, 1f))
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("b-done"));
        engine.Update(0.5f, 0.5f);
        Assert.Equal(1, engine.Kill("a"));
        // Completing runs the callbacks the time line has not reached yet, then OnComplete, hence
        // b before b-done.
        Assert.Equal(1, engine.Complete("b"));
        Assert.Equal(1f, v);
        Assert.Equal(new[] { "b", "b-done" }, log);
        engine.Update(1f, 1f);
        Assert.Equal(new[] { "b", "b-done" }, log);
    }

    [Fact]
    public void Building_errors_are_clear()
    {
        var t = engine.To(() => 0f, _ => { }, 1f, 1f);
        // A tween belongs to one sequence, so a second Append of t is refused.
        var seq = engine.Sequence().Append(t);
        Assert.Throws<ArgumentException>(() => engine.Sequence().Append(t));
        // An endless child would leave the sequence without a length, so it is refused.
        Assert.Throws<ArgumentException>(() => seq.Append(engine.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        engine.Update(0.1f, 0.1f);
        // Once the first update has run, the time line is closed to additions.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var engine = new TweenEngine();
        float f = 0;
        var v = Vector3.Zero;
        for (int i = 0; i < 50; i++)
        {
            engine.To(() => f, x => f = x, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
            engine.To(() => v, x => v = x, Vector3.One, 100f).SetEase(Ease.OutBack);
        }
        engine.Sequence().Append(engine.To(() => f, x => f = x, 2f, 50f)).AppendInterval(10f).SetLoops(-1);
        // Warm-up step: work done once at the start of a tween stays out of the measurement.
        engine.Update(0.01f, 0.01f);
        // Counts this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 steps of 0.016 s come to 3.2 s, well short of the durations above, so no tween
        // completes or loops meanwhile.
        for (int i = 0; i < 200; i++) engine.Update(0.016f, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class TweenFrameLoopTests
{
    sealed class Tint : IHasColor
    {
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void Shortcuts_run_in_the_world_and_unscaled_ones_ignore_time_scale()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("card");
        var tint = new Tint();
        // The full name is needed because the namespace of these tests ends in Tween and would
        // hide the class.
        Keyrush.Engine.Tweening.Tween.Move(so.Transform, new Vector3(64, 0, 0), 1f).SetEase(Ease.Linear);
        Keyrush.Engine.Tweening.Tween.Scale(so.Transform, 2f, 0.5f).SetEase(Ease.Linear);
        Keyrush.Engine.Tweening.Tween.RotateZ(so.Transform, 90f, 0.25f);
        Keyrush.Engine.Tweening.Tween.Fade(tint, 0f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();
        host.Step(16); // a quarter second
        // A quarter of the way: 64 * 0.25 = 16. Scale is half way from 1 to 2, the rotation is
        // done and alpha has dropped from 1 to 0.5.
        Assert.Equal(16f, so.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, so.Transform.LocalScale.Y, 3);
        Assert.Equal(90f, so.Transform.LocalRotationZ);
        Assert.Equal(0.5f, tint.Color.A, 3);

        Time.TimeScale = 0f;
        host.Step(16);
        Assert.Equal(16f, so.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, tint.Color.A);
        Assert.Equal(Color.White with { A = 0 }, tint.Color);

        Time.TimeScale = 1f;
        // Two and not three, as the rotation had already ended after its quarter second.
        Assert.Equal(2, Keyrush.Engine.Tweening.Tween.Kill(so.Transform));
        host.Step(64);
        Assert.Equal(16f, so.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Engine_statics_reset_drops_tweens_and_settings()
    {
        // Nothing updates the engine here, so the pending call can go away just by the reset.
        Keyrush.Engine.Tweening.Tween.DelayedCall(1f, () => { });
        Keyrush.Engine.Storage.Settings.SetInt("k", 1);
        EngineStatics.ResetAll();
        Assert.Equal(0, Keyrush.Engine.Tweening.Tween.Engine.ActiveCount);
        Assert.False(Keyrush.Engine.Storage.Settings.HasKey("k"));
    }
}
