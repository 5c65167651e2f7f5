namespace Keyrush.Engine.Audio;

/// <summary>
/// Where the mixer's samples go: filled by the platform (the desktop program's audio stream) or by
/// <see cref="SilentAudioOutput"/>. The format is interleaved stereo float at <see cref="AudioClip.SampleRate"/>.
/// Either the output pulls, calling <see cref="Mixer.Mix"/> from its own thread whenever the device
/// wants samples, or it is fed, mixing in <see cref="Update"/> what the device can take.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Frames per second the output plays; must be <see cref="AudioClip.SampleRate"/>.</summary>
    int SampleRate { get; }

    /// <summary>
    /// Seconds between a frame being mixed and it being heard (samples queued in the output and the
    /// device). Read once per frame; the song clock is the mixer's position less this.
    /// </summary>
    double LatencySeconds { get; }

    /// <summary>Begins output; from now on the output may call <see cref="Mixer.Mix"/> (on any thread).</summary>
    void Start(Mixer mixer);

    /// <summary>
    /// Once per frame on the main thread in the audio phase, after the frame's changes were committed,
    /// with the frame's unscaled time. A fed output mixes and hands over what the device needs here.
    /// </summary>
    void Update(double deltaSeconds);
}

/// <summary>
/// An output without a device, paced by the engine's clock: each frame it mixes (and drops) exactly
/// frame time x rate samples, so play, song clocks and ends run headless just as with sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly float[] scratch = new float[4096 * Mixer.Channels];
    Mixer? mixer;
    double seconds;
    long consumed;

    /// <param name="latencySeconds">Pretended device latency (0 = heard as soon as mixed).</param>
    public SilentAudioOutput(double latencySeconds = 0)
    {
        LatencySeconds = Math.Max(0, latencySeconds);
    }

    public int SampleRate => AudioClip.SampleRate;
    public double LatencySeconds { get; }

    /// <summary>Frames consumed so far.</summary>
    public long FramesConsumed => consumed;

    public void Start(Mixer mixer) { this.mixer = mixer; }

    public void Update(double deltaSeconds)
    {
        if (mixer is null || !(deltaSeconds > 0)) return;
        seconds += deltaSeconds;
        long due = (long)Math.Floor(seconds * SampleRate + 1e-6) - consumed;
        if (due <= 0) return;
        mixer.Advance(due, scratch);
        consumed += due;
    }

    public void Dispose() { mixer = null; }
}
