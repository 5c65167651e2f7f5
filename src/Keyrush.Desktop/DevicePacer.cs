namespace Keyrush.Desktop;

/// <summary>
/// Keeps a sound device honest against real time. The device asks for buffers whenever it has played
/// one; a sound card asks at the sample rate, but a device that is not really playing (ALSA's null
/// device) asks far faster. The pacer hands out at most real time (plus <see cref="Tolerance"/> and a
/// small lead), so the mixer and the song clock built on it never run ahead of the clock on the wall,
/// and reports the device as running away once it keeps asking beyond that for <see cref="RunawaySeconds"/>.
/// </summary>
public sealed class DevicePacer
{
    public const double RunawaySeconds = 0.5;
    /// <summary>How much faster than real time a device may play before it is held back: sound cards'
    /// clocks drift by far less than this, a device that is not really playing by far more.</summary>
    public const double Tolerance = 0.02;

    readonly int sampleRate;
    readonly int bufferFrames;
    readonly double maxCreditFrames;
    double creditFrames;
    double starvedSeconds;

    /// <param name="leadBuffers">Buffers the device may be ahead of real time (jitter of its requests).</param>
    public DevicePacer(int sampleRate, int bufferFrames, int leadBuffers = 4)
    {
        this.sampleRate = sampleRate;
        this.bufferFrames = bufferFrames;
        maxCreditFrames = (double)bufferFrames * leadBuffers;
        creditFrames = 2.0 * bufferFrames; // the stream starts with two empty buffers
    }

    public bool RunningAway { get; private set; }
    public long FramesFed { get; private set; }

    /// <summary>Real time passed; the device is due that many more frames.</summary>
    public void Elapse(double seconds)
    {
        if (!(seconds > 0)) return;
        creditFrames = Math.Min(maxCreditFrames, creditFrames + seconds * sampleRate * (1 + Tolerance));
    }

    /// <summary>The device asked for a buffer: true to feed it one now.</summary>
    public bool TryFeed()
    {
        if (creditFrames < bufferFrames) return false;
        creditFrames -= bufferFrames;
        FramesFed += bufferFrames;
        return true;
    }

    /// <summary>
    /// End of a frame of <paramref name="seconds"/>: <paramref name="stillAsking"/> when the device wanted
    /// more than real time allowed. Brief excess (clock drift, a burst) fades; a steady one is a runaway.
    /// </summary>
    public void EndFrame(double seconds, bool stillAsking)
    {
        if (!(seconds > 0)) return;
        starvedSeconds = stillAsking ? starvedSeconds + seconds : Math.Max(0, starvedSeconds - seconds * 0.5);
        if (starvedSeconds >= RunawaySeconds) RunningAway = true;
    }
}
