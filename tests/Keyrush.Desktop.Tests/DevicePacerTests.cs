using Keyrush.Desktop;

namespace Keyrush.Desktop.Tests;

public class DevicePacerTests
{
    const int Rate = 44100, Buffer = 1024;

    /// <summary>
    /// A stream of two buffers on a device playing at <paramref name="speed"/> x real time, fed the way
    /// the audio output feeds it, for <paramref name="seconds"/> of frames of <paramref name="frameTime"/>.
    /// </summary>
    static (DevicePacer pacer, double runawayAt, double maxLeadFrames) Simulate(double speed, double seconds, double frameTime = 1 / 60.0, double stallAt = -1)
    {
        var pacer = new DevicePacer(Rate, Buffer);
        int processed = 2, queued = 0;
        double budget = 0, now = 0, runawayAt = -1, maxLead = 0;
        while (now < seconds)
        {
            double dt = stallAt >= 0 && now >= stallAt && now < stallAt + frameTime ? 0.5 : frameTime;
            now += dt;
            budget += speed * dt * Rate;
            while (queued > 0 && budget >= Buffer) { budget -= Buffer; queued--; processed++; }
            if (queued == 0) budget = Math.Min(budget, Buffer);
            pacer.Elapse(dt);
            bool asking = false;
            for (int i = 0; i < 2 && processed > 0; i++)
            {
                if (!pacer.TryFeed()) { asking = true; break; }
                processed--;
                queued++;
            }
            pacer.EndFrame(dt, asking);
            if (!pacer.RunningAway) maxLead = Math.Max(maxLead, pacer.FramesFed - now * Rate);
            if (pacer.RunningAway && runawayAt < 0) runawayAt = now;
        }
        return (pacer, runawayAt, maxLead);
    }

    [Theory]
    [InlineData(1.0, 1 / 60.0)]
    [InlineData(1.0, 1 / 30.0)]
    [InlineData(1.0, 1 / 144.0)]
    [InlineData(1.002, 1 / 60.0)] // a sound card's clock a little fast
    [InlineData(1.01, 1 / 60.0)]
    [InlineData(0.998, 1 / 60.0)]
    public void ARealDeviceIsFedAtItsOwnPace(double speed, double frameTime)
    {
        var (pacer, runawayAt, _) = Simulate(speed, 60, frameTime);
        Assert.False(pacer.RunningAway, "runaway reported at " + runawayAt + " s");
        // Everything the device played was fed: within a few buffers of what it asked for.
        Assert.InRange(pacer.FramesFed, Math.Min(1.0, speed) * 60 * Rate - 4 * Buffer, speed * 60 * Rate + 4 * Buffer);
    }

    [Fact]
    public void AStalledFrameIsNotARunaway()
    {
        var (pacer, _, _) = Simulate(1.0, 20, stallAt: 5);
        Assert.False(pacer.RunningAway);
    }

    [Theory]
    [InlineData(3.8)]
    [InlineData(1.5)]
    [InlineData(20)]
    public void ADeviceFasterThanRealTimeIsCaughtAndNeverFedAhead(double speed)
    {
        var (pacer, runawayAt, maxLead) = Simulate(speed, 10);
        Assert.True(pacer.RunningAway);
        Assert.InRange(runawayAt, DevicePacer.RunawaySeconds, 2.0);
        // Never more ahead of real time than the lead and the tolerance allow before the device is dropped.
        Assert.True(maxLead <= 4 * Buffer + DevicePacer.Tolerance * runawayAt * Rate, "fed " + maxLead + " frames ahead of real time");
    }
}
