/*
 * Checks the frame clock, the seeded random source and the main-thread queue through a headless
 * host. Each test drives frames by hand and then reads the static Time, Rng or MainThread state
 * the engine exposes.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Core;

public class ClockAndRandomTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void ScaledTimeIsCappedAndScaled_UnscaledIsNot()
    {
        // A whole second passes before one frame, so the scaled delta hits its cap of a third
        // while the unscaled one reports the full 1.
        host.Clock.Advance(1.0);
        host.World.Frame();
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(1f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 0;
        host.Step();
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(HeadlessHost.FrameTime, Time.UnscaledDeltaTime, 6);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntegerRangeGivesMinWhenEmpty(int min, int max) => Assert.Equal(min, Rng.Range(min, max));

    [Fact]
    public void IntegerRangeExcludesMax_AndIsSeeded()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 200).Select(_ => Rng.Range(0, 3)).ToArray();
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        // The top value must turn up, or a range that stopped at 1 would pass too.
        Assert.Contains(2, first);
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 200).Select(_ => Rng.Range(0, 3)).ToArray());
    }

    [Fact]
    public void MainThreadQueueRunsInTheFrame()
    {
        // Managed thread ids are positive, so 0 means the action has not run.
        int ran = 0;
        var t = new Thread(() => MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining guarantees the post has happened before the queue is checked.
        t.Join();
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
