/*
 * Stresses a bare Mixer, with no engine or host, by mixing on one thread while another changes its
 * channels. The test thread makes random channel calls and regularly runs the commit, clock and
 * collect steps itself. The pulling thread only records what went wrong, and the verdict is read
 * after it has been joined.
 */
using Keyrush.Engine.Audio;

namespace Keyrush.Engine.Tests.Audio;

public class MixerThreadingTests
{
    /// <summary>
    /// An output thread pulling while the main thread plays, pauses, seeks, stops and fires one-shots:
    /// nothing throws, the mix stays finite and the reported times stay inside the clip.
    /// </summary>
    [Fact]
    public void PullingThreadAndMainThreadChangesDoNotCorruptTheMix()
    {
        var mixer = new Mixer(maxOneShots: 8);
        var clip = AudioTestWorld.Ramp(0.2);
        var channels = Enumerable.Range(0, 4).Select(_ => mixer.CreateChannel()).ToArray();
        foreach (var c in channels) c.Clip = clip;

        // An exception escaping a thread would end the process, so it is kept here. Both results
        // are read after Join, which makes the puller's writes visible.
        Exception? failure = null;
        bool bad = false;
        using var done = new ManualResetEventSlim();
        var puller = new Thread(() =>
        {
            var buffer = new float[256 * 2];
            try
            {
                while (!done.IsSet)
                {
                    mixer.Mix(buffer);
                    foreach (var v in buffer) if (!float.IsFinite(v)) bad = true;
                    Thread.SpinWait(500); // a device waits between pulls
                }
            }
            catch (Exception e) { failure = e; }
        });
        puller.Start();
        try
        {
            // The fixed seed repeats the sequence of calls, though not how the two threads
            // interleave.
            var rng = new Random(3);
            for (int i = 0; i < 5_000; i++)
            {
                var c = channels[rng.Next(channels.Length)];
                switch (rng.Next(8))
                {
                    case 0: c.Play(); break;
                    case 1: c.Pause(); break;
                    case 2: c.UnPause(); break;
                    case 3: c.Stop(); break;
                    case 4: c.PositionFrames = rng.Next(clip.Samples); break;
                    case 5: c.Pitch = (float)(rng.NextDouble() * 3); break;
                    case 6: c.PlayOneShot(clip, 0.5f); break;
                    default: c.Loop = !c.Loop; break;
                }
                // Committing every seventh pass lets several changes pile up in between.
                if (i % 7 == 0)
                {
                    mixer.Commit();
                    mixer.AdvanceHeardClock(0.001, 0);
                    mixer.Collect();
                }
                double t = c.PositionFrames;
                // Both ends are allowed, as a clip that has run out may report its full length.
                Assert.InRange(t, 0, clip.Samples);
                _ = c.IsPlaying;
            }
        }
        finally
        {
            // Placed in finally so that a failed assertion still ends the puller before the event
            // is disposed.
            done.Set();
            puller.Join();
        }
        Assert.Null(failure);
        Assert.False(bad);
    }
}
