/*
 * Exercises AudioSource in a headless world and compares the time it reports with the samples
 * really mixed. A test sets up sources, steps frames so that the capture output pulls the mixer,
 * then reads Mixer.FramesMixed and Output.Left. Expected positions come from differences in
 * FramesMixed, which keeps them exact when a step is not a whole number of samples. Ramp clips
 * turn a sample's value into a clip position, while Level clips make gains and overlaps show up as
 * plain sums.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Tests.Audio;

public class AudioSourceTests
{
    const double Frame = 1.0 / AudioTestWorld.Rate;

    static double Seconds(long frames) => frames / (double)AudioTestWorld.Rate;

    [Fact]
    public void TwoSourcesStartedInOneFrameStayLockedThroughPauseSeekAndPitch()
    {
        using var w = new AudioTestWorld();
        var inst = w.Source("inst");
        var voices = w.Source("voices");
        inst.Clip = AudioTestWorld.Ramp(4);
        // The opposite sign makes the two ramps sum to zero, but only if both voices read the same
        // clip position.
        voices.Clip = AudioTestWorld.Ramp(4, sign: -1f);
        w.Step(3); // the mixer clock is not at 0 when they start
        inst.Play();
        w.Step();
        voices.Play();
        w.Step();
        // One frame apart: the ramps do not cancel (the check below would see it).
        Assert.Contains(w.Output.Left.Skip(w.Output.Left.Count - 100), v => Math.Abs(v) > 1e-3);

        // Both sources are stopped and started again with no step in between, so the mixer sees
        // the two starts in the same frame.
        inst.Stop(); voices.Stop();
        inst.Play(); voices.Play();
        // Samples mixed before this index belong to the staggered start and would fail the
        // cancellation check.
        int lockedFrom = w.Output.Left.Count;
        w.Step(20);
        inst.Pause(); voices.Pause();
        w.Step(5);
        inst.UnPause(); voices.UnPause();
        w.Step(10);
        inst.Time = 2.5f; voices.Time = 2.5f;
        w.Step(10);
        inst.Pitch = 1.5f; voices.Pitch = 1.5f;
        w.Step(30);

        // Compared without tolerance: the same calls in the same frames must give identical
        // positions.
        Assert.Equal(inst.TimeAsDouble, voices.TimeAsDouble);
        Assert.True(inst.IsPlaying && voices.IsPlaying);
        // From 2.5 s, 10 steps at normal pitch and 30 at 1.5 add 55/64 s, ending near 3.36 s. That
        // is still inside the 4 s clip, so neither source has run out.
        Assert.True(inst.TimeAsDouble > 2.5);
        // The ramps cancel exactly only while the two voices are on the same sample.
        for (int i = lockedFrom; i < w.Output.Left.Count; i++)
            Assert.True(Math.Abs(w.Output.Left[i]) < 1e-6, $"sample {i} = {w.Output.Left[i]}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PauseHoldsTimeAndResumeContinues(bool resumeWithPlay)
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(10);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.TimeAsDouble);
        // Play has been called but nothing mixed since, so the frames counted from here are
        // exactly those the source has played.
        long start = w.Mixer.FramesMixed;
        w.Step(32);
        double atPause = s.TimeAsDouble;
        Assert.Equal(Seconds(w.Mixer.FramesMixed - start), atPause, 9);
        s.Pause();
        Assert.False(s.IsPlaying);
        // The mixer keeps counting frames during the pause, which is why a new mark is taken after
        // the resume.
        w.Step(64);
        Assert.Equal(atPause, s.TimeAsDouble, 9);
        // On a paused source Play continues from the held position, just as UnPause does.
        if (resumeWithPlay) s.Play(); else s.UnPause();
        Assert.Equal(atPause, s.TimeAsDouble, 9);
        long resumed = w.Mixer.FramesMixed;
        w.Step(16);
        Assert.Equal(atPause + Seconds(w.Mixer.FramesMixed - resumed), s.TimeAsDouble, 9);
    }

    [Fact]
    public void SeekIsExactAtOnceWhetherPlayingPausedOrStopped()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(10);

        s.Time = 4f;                      // stopped: the next Play starts there
        Assert.Equal(4.0, s.TimeAsDouble, 9);
        s.Play();
        Assert.Equal(4.0, s.TimeAsDouble, 9);
        w.Step(8);
        // The mark is taken in the same frame as the seek, so the later difference counts only
        // frames mixed from the new position.
        long mark = w.Mixer.FramesMixed;
        s.Time = 2f;                      // playing
        Assert.Equal(2.0, s.TimeAsDouble, 9);
        w.Step(4);
        Assert.Equal(2.0 + Seconds(w.Mixer.FramesMixed - mark), s.TimeAsDouble, 9);
        // The mixed samples follow the seek: the ramp value is position / length.
        float last = w.Output.Left[^1];
        // The newest sample lies one frame behind the reported time. On a 10 s ramp that gap is
        // far below the four decimals compared.
        Assert.Equal(s.TimeAsDouble / 10.0, last, 4);

        s.Pause();
        s.Time = 7f;                      // paused
        w.Step(4);
        Assert.Equal(7.0, s.TimeAsDouble, 9);
        s.UnPause();
        mark = w.Mixer.FramesMixed;
        w.Step(4);
        Assert.Equal(7.0 + Seconds(w.Mixer.FramesMixed - mark), s.TimeAsDouble, 9);

        // Play while playing restarts, from a time set just before it or else from the start.
        s.Time = 5f;
        s.Play();
        Assert.Equal(5.0, s.TimeAsDouble, 9);
        w.Step(2);
        // The earlier Play used up the time that was set, so this one begins at zero.
        s.Play();
        Assert.Equal(0.0, s.TimeAsDouble);
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(0.5)]
    [InlineData(1.25)]
    public void PitchIsPlaybackRate(double pitch)
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(10);
        s.Pitch = (float)pitch;
        s.Play();
        long start = w.Mixer.FramesMixed;
        // Index of the first sample this source will contribute, used below to find its n-th
        // frame.
        int first = w.Output.Left.Count;
        w.Step(64);
        // 64 steps make 1 s, so a pitch of 1.25 must move the clip position by 1.25 s.
        double expected = pitch * Seconds(w.Mixer.FramesMixed - start);
        Assert.Equal(expected, s.TimeAsDouble, 6);
        // Interpolated samples: the n-th mixed frame reads the clip at n x pitch.
        int n = 12345;
        // At pitch 1.25, frame 12345 reads clip position 15431.25, between two samples, so picking
        // the nearest one would not be true interpolation.
        Assert.Equal(n * pitch / (10.0 * AudioTestWorld.Rate), w.Output.Left[first + n], 5);
    }

    [Fact]
    public void OneShotsOverlapAndCountAsPlayingUntilTheLastEnds()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        var shortShot = AudioTestWorld.Level(0.1, 0.25f);
        var longShot = AudioTestWorld.Level(0.3, 0.25f);
        s.PlayOneShot(shortShot, 1f);
        s.PlayOneShot(longShot, 0.5f);
        Assert.True(s.IsPlaying);
        w.Step(2);
        // After 2/64 s both shots sound: 0.25 at full scale plus 0.25 at half scale gives 0.375.
        Assert.Equal(0.25f + 0.125f, w.Output.Left[^1], 5);
        // This brings the time to about 0.18 s, past the 0.1 s shot but inside the 0.3 s one. The
        // next run goes past both.
        w.Host.RunSeconds(0.15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, w.Output.Left[^1], 5);
        w.Host.RunSeconds(0.2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, w.Output.Left[^1]);

        // Stop cuts one-shots, those sounding and those asked for in the same frame.
        s.PlayOneShot(longShot, 1f);
        w.Step();
        // This second shot has not reached a mix yet when Stop is called, while the first one has.
        s.PlayOneShot(longShot, 1f);
        s.Stop();
        Assert.False(s.IsPlaying);
        w.Step();
        Assert.Equal(0f, w.Output.Left[^1]);
        // Silence alone could hide a voice still held by the mixer, so the count is checked too.
        Assert.Equal(0, w.Mixer.ActiveOneShots);
    }

    [Fact]
    public void LoopWrapsTimeAndKeepsPlaying()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(0.5);
        s.Loop = true;
        s.Play();
        long start = w.Mixer.FramesMixed;
        w.Host.RunSeconds(1.2);
        double elapsed = Seconds(w.Mixer.FramesMixed - start);
        Assert.True(s.IsPlaying);
        // About 1.2 s of play wraps twice round the 0.5 s clip and leaves about 0.2 s, where the
        // ramp reads 0.4.
        Assert.Equal(elapsed % 0.5, s.TimeAsDouble, 6);
        Assert.Equal((elapsed % 0.5) / 0.5, w.Output.Left[^1], 3);
    }

    [Fact]
    public void NaturalEndHoldsAtLengthAndPlayStartsOver()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(0.5);
        s.Play();
        double last = 0;
        // 64 steps last 1 s, twice the clip, so the loop covers both the approach to the end and
        // the hold after it.
        for (int i = 0; i < 64; i++)
        {
            w.Step();
            Assert.True(s.TimeAsDouble >= last, "time went backwards");
            last = s.TimeAsDouble;
        }
        Assert.False(s.IsPlaying);
        Assert.Equal(s.Clip.LengthSeconds, s.TimeAsDouble, 9);
        w.Step(10);
        Assert.Equal(s.Clip.LengthSeconds, s.TimeAsDouble, 9);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.TimeAsDouble);
    }

    [Fact]
    public void ScheduledEndStopsOnTheMixerClock()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(5);
        s.Play();
        w.Step(4);
        // The end is given on the engine's audio clock, not as a clip position. At pitch 1 both
        // advance equally, so 0.3 s later on the clock is also 0.3 s further into the clip.
        double end = AudioEngine.Time + 0.3;
        double timeAtCall = s.TimeAsDouble;
        s.SetScheduledEndTime(end);
        w.Host.RunSeconds(0.6);
        Assert.False(s.IsPlaying);
        Assert.Equal(timeAtCall + 0.3, s.TimeAsDouble, 4);
        Assert.Equal(0f, w.Output.Left[^1]);
    }

    [Fact]
    public void WithLatencyTimeHoldsUntilHeardAndNeverRunsBackwards()
    {
        using var w = new AudioTestWorld(latencySeconds: 0.1);
        var s = w.Source();
        s.Clip = AudioTestWorld.Ramp(10);
        // Moves the clock off zero first, so the wait for the latency has to be counted from Play.
        w.Step(20);
        s.Play();
        w.Step(6); // 6/64 s < 0.1 s: nothing heard yet
        Assert.Equal(0, s.TimeAsDouble);
        // Eight steps are 0.125 s, past the 0.1 s latency, so time must have begun to move.
        w.Step(2);
        Assert.True(s.TimeAsDouble > 0);
        double last = s.TimeAsDouble;
        // Changes come ten steps (about 0.16 s) apart, longer than the latency, so each is heard
        // before the next. Reported time may stand still but must not drop at any of them.
        for (int i = 0; i < 40; i++)
        {
            if (i == 10) s.Pitch = 2f;
            if (i == 20) s.Pause();
            if (i == 30) s.UnPause();
            w.Step();
            Assert.True(s.TimeAsDouble >= last, $"time went backwards at step {i}");
            last = s.TimeAsDouble;
        }
    }

    [Fact]
    public void DisablingOrDestroyingTheObjectSilencesIt()
    {
        using var w = new AudioTestWorld();
        var a = w.Source("a");
        var b = w.Source("b");
        a.Clip = b.Clip = AudioTestWorld.Level(5, 0.2f);
        a.Play(); b.Play();
        w.Step(2);
        Assert.Equal(0.4f, w.Output.Left[^1], 5);
        // IsPlaying turns false at once, while the captured output shows the silence only after
        // the next step.
        a.SceneObject.SetActive(false);
        Assert.False(a.IsPlaying);
        w.Step();
        Assert.Equal(0.2f, w.Output.Left[^1], 5);
        EngineObject.DestroyImmediate(b.SceneObject);
        w.Step();
        Assert.Equal(0f, w.Output.Left[^1]);
    }

    [Fact]
    public void VolumeAndMuteScaleTheMixWithoutStoppingTime()
    {
        using var w = new AudioTestWorld();
        var s = w.Source();
        s.Clip = AudioTestWorld.Level(5, 0.5f);
        s.Volume = 0.5f;
        s.Play();
        w.Step();
        Assert.Equal(0.25f, w.Output.Left[^1], 5);
        // Muting removes the source from the sum only; its position must go on advancing.
        s.Mute = true;
        double before = s.TimeAsDouble;
        w.Step();
        Assert.Equal(0f, w.Output.Left[^1]);
        Assert.True(s.TimeAsDouble > before);
    }
}
