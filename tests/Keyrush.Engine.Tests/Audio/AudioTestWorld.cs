/*
 * Gives audio tests an engine without a sound device, where mixing happens only as host frames
 * run. Step advances the host, whose audio update reaches CaptureOutput.Update; that pulls the
 * frames now due from the mixer and appends their left samples to Left. The engine is static, so a
 * world must be disposed before the next one is created.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Audio;

/// <summary>A headless host with an output that is paced like the silent one but keeps the left channel it mixed.</summary>
internal sealed class AudioTestWorld : IDisposable
{
    public const int Rate = AudioClip.SampleRate;
    public HeadlessHost Host { get; }
    public CaptureOutput Output { get; }
    public Mixer Mixer => AudioEngine.Mixer;

    public AudioTestWorld(double latencySeconds = 0)
    {
        // The host comes first because Install needs its world.
        Host = new HeadlessHost();
        Output = new CaptureOutput(latencySeconds);
        AudioEngine.Install(Host.World, Output);
    }

    public AudioSource Source(string name = "source") => new SceneObject(name).AddComponent<AudioSource>();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A clip whose left sample i is i / frames and whose right sample is its negative.</summary>
    public static AudioClip Ramp(double seconds, float sign = 1f, string name = "ramp")
    {
        int frames = (int)Math.Round(seconds * Rate);
        var pcm = new float[frames * 2];
        // Values stop one frame short of 1, so a sample times the clip length gives its position.
        for (int i = 0; i < frames; i++) { pcm[2 * i] = sign * i / (float)frames; pcm[2 * i + 1] = -pcm[2 * i]; }
        return AudioClip.Create(name, pcm);
    }

    /// <summary>A clip of constant level.</summary>
    public static AudioClip Level(double seconds, float level, string name = "level")
    {
        int frames = (int)Math.Round(seconds * Rate);
        var pcm = new float[frames * 2];
        Array.Fill(pcm, level);
        return AudioClip.Create(name, pcm);
    }

    public void Dispose() => Host.Dispose();

    internal sealed class CaptureOutput(double latency) : IAudioOutput
    {
        /// <summary>
        /// Holds 4096 interleaved stereo frames; longer updates are mixed in several passes.
        /// </summary>
        readonly float[] scratch = new float[4096 * 2];
        Mixer? mixer;
        double seconds;
        long consumed;
        public List<float> Left { get; } = new();
        public int SampleRate => AudioClip.SampleRate;
        public double LatencySeconds { get; } = latency;
        public void Start(Mixer m) => mixer = m;

        public void Update(double deltaSeconds)
        {
            if (mixer is null) return;
            seconds += deltaSeconds;
            // Due frames come from the running total, so fractions are not lost. At 44100 Hz a
            // 1/64 s step is 689.0625 frames: fifteen steps give 689 and the sixteenth 690. The
            // small addend keeps a total just under a whole number from losing a frame.
            long due = (long)Math.Floor(seconds * SampleRate + 1e-6) - consumed;
            while (due > 0)
            {
                int n = (int)Math.Min(due, scratch.Length / 2);
                mixer.Mix(scratch.AsSpan(0, n * 2));
                for (int i = 0; i < n; i++) Left.Add(scratch[2 * i]);
                due -= n; consumed += n;
            }
        }

        public void Dispose() => mixer = null;
    }
}
