namespace Keyrush.Engine.Audio;

/// <summary>
/// The one software mixer: sums every sounding voice into interleaved stereo float at
/// <see cref="AudioClip.SampleRate"/>. Its own clock is the number of sample frames mixed.
/// <para>
/// Threads: <see cref="Mix"/> may run on the output's thread; everything else is main-thread only.
/// Changes made by sources during a frame are applied together by <see cref="Commit"/> (the audio
/// frame system calls it), so everything started in one frame starts on the same sample. One lock
/// guards the hand-over; the audio thread takes it once per mix call and never allocates.
/// </para>
/// </summary>
public sealed class Mixer
{
    public const int Channels = 2;
    public int SampleRate => AudioClip.SampleRate;

    internal readonly object Gate = new();
    readonly List<MixerChannel> channels = new();
    readonly OneShotVoice[] oneShots;
    PendingShot[] pendingShots = new PendingShot[16];
    int pendingShotCount;
    long framesMixed;
    double heardFrame;
    bool warnedFullPool;

    public Mixer(int maxOneShots = 64)
    {
        oneShots = new OneShotVoice[Math.Max(1, maxOneShots)];
    }

    /// <summary>The mixer's clock: sample frames mixed so far.</summary>
    public long FramesMixed => Interlocked.Read(ref framesMixed);

    /// <summary>The mixer's clock in seconds (frames mixed / rate); scheduled end times are on it.</summary>
    public double Time => FramesMixed / (double)AudioClip.SampleRate;

    /// <summary>The frame of the mixer's clock being heard now: frames mixed less the output latency, smoothed.</summary>
    public double HeardFrame => heardFrame;

    /// <summary>Output gain applied after summing (1 = unity).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>One-shot voices sounding now (audio side).</summary>
    public int ActiveOneShots { get { lock (Gate) { int n = 0; foreach (ref var v in oneShots.AsSpan()) if (v.Active) n++; return n; } } }

    internal MixerChannel CreateChannel()
    {
        var c = new MixerChannel(this);
        lock (Gate) channels.Add(c);
        return c;
    }

    internal void ReleaseChannel(MixerChannel c)
    {
        lock (Gate)
        {
            c.StopLive();
            CutOneShots(c);
            channels.Remove(c);
        }
        for (int i = 0; i < pendingShotCount; i++)
            if (pendingShots[i].Owner == c) pendingShots[i].Owner = null;
    }

    internal void QueueOneShot(MixerChannel owner, AudioClip clip, float volumeScale)
    {
        if (pendingShotCount == pendingShots.Length) Array.Resize(ref pendingShots, pendingShots.Length * 2);
        pendingShots[pendingShotCount++] = new PendingShot { Owner = owner, Data = clip.Data, Frames = clip.Samples, Scale = volumeScale };
        owner.PendingOneShots++;
    }

    internal void DropPendingOneShots(MixerChannel owner)
    {
        for (int i = 0; i < pendingShotCount; i++)
            if (pendingShots[i].Owner == owner) { pendingShots[i].Owner = null; owner.PendingOneShots--; }
    }

    /// <summary>
    /// Applies every change sources made since the last commit, all at the current frame of the
    /// mixer's clock, and takes in what the mixer finished (natural and scheduled ends). Main thread.
    /// </summary>
    internal void Commit()
    {
        lock (Gate)
        {
            long f = framesMixed;
            for (int i = 0; i < channels.Count; i++) channels[i].Collect();
            for (int i = 0; i < channels.Count; i++) channels[i].Apply(f);
            for (int i = 0; i < pendingShotCount; i++)
            {
                ref var p = ref pendingShots[i];
                var owner = p.Owner;
                if (owner is null) continue;
                owner.PendingOneShots--;
                StartOneShot(owner, p.Data!, p.Frames, p.Scale);
                p = default;
            }
            pendingShotCount = 0;
        }
    }

    /// <summary>Takes in natural and scheduled ends reached by the mixer since the last call. Main thread.</summary>
    internal void Collect()
    {
        lock (Gate)
            for (int i = 0; i < channels.Count; i++) channels[i].Collect();
    }

    /// <summary>
    /// Moves the heard clock on by <paramref name="deltaSeconds"/> towards frames mixed less
    /// <paramref name="latencySeconds"/>: exact when the output consumed what the frame took, smoothed
    /// when it consumes in bursts, never backwards. Main thread, once per frame.
    /// </summary>
    internal void AdvanceHeardClock(double deltaSeconds, double latencySeconds)
    {
        double rate = AudioClip.SampleRate;
        double target = FramesMixed - latencySeconds * rate;
        double predicted = heardFrame + Math.Max(0, deltaSeconds) * rate;
        double error = target - predicted;
        double next;
        if (Math.Abs(error) <= 2 || Math.Abs(error) > 0.25 * rate) next = target;
        else next = Math.Min(predicted + error * 0.1, target + 0.03 * rate);
        if (next > heardFrame) heardFrame = next;
    }

    /// <summary>Mixes the next frames into <paramref name="output"/> (interleaved stereo, overwritten). Any thread.</summary>
    public void Mix(Span<float> output)
    {
        int frames = output.Length / Channels;
        output.Clear();
        if (frames == 0) return;
        output = output.Slice(0, frames * Channels);
        lock (Gate)
        {
            long f = framesMixed;
            for (int i = 0; i < channels.Count; i++) channels[i].MixInto(output, frames, f);
            for (int i = 0; i < oneShots.Length; i++)
                if (oneShots[i].Active) MixOneShot(ref oneShots[i], output, frames);
            float master = MasterVolume;
            for (int i = 0; i < output.Length; i++)
            {
                float s = output[i] * master;
                output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
            }
            Interlocked.Add(ref framesMixed, frames);
        }
    }

    /// <summary>Mixes and throws away <paramref name="frames"/> frames (for outputs that only keep time).</summary>
    internal void Advance(long frames, float[] scratch)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, scratch.Length / Channels);
            Mix(scratch.AsSpan(0, n * Channels));
            frames -= n;
        }
    }

    void StartOneShot(MixerChannel owner, float[] data, int frames, float scale)
    {
        if (frames <= 0) return;
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            if (v.Active) continue;
            v = new OneShotVoice { Active = true, Owner = owner, Data = data, Frames = frames, Scale = scale, Position = 0 };
            owner.LiveOneShots++;
            return;
        }
        if (!warnedFullPool)
        {
            warnedFullPool = true;
            AudioThreading.LogWarning("all " + oneShots.Length + " one-shot voices are sounding; a one-shot was dropped");
        }
    }

    internal void CutOneShots(MixerChannel owner)
    {
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            if (v.Active && v.Owner == owner) End(ref v);
        }
    }

    static void End(ref OneShotVoice v)
    {
        v.Owner!.LiveOneShots--;
        v = default;
    }

    static void MixOneShot(ref OneShotVoice v, Span<float> output, int frames)
    {
        var owner = v.Owner!;
        float gain = owner.LiveGain * v.Scale;
        double rate = owner.LiveRate;
        var data = v.Data!;
        int length = v.Frames;
        double pos = v.Position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length) { End(ref v); return; }
            int ip = (int)pos;
            float frac = (float)(pos - ip);
            int a = ip * 2, b = ip + 1 < length ? a + 2 : a;
            output[2 * i] += (data[a] + (data[b] - data[a]) * frac) * gain;
            output[2 * i + 1] += (data[a + 1] + (data[b + 1] - data[a + 1]) * frac) * gain;
            pos += rate;
        }
        if (pos >= length) { End(ref v); return; }
        v.Position = pos;
    }

    struct OneShotVoice
    {
        public bool Active;
        public MixerChannel? Owner;
        public float[]? Data;
        public int Frames;
        public double Position;
        public float Scale;
    }

    struct PendingShot
    {
        public MixerChannel? Owner;
        public float[]? Data;
        public int Frames;
        public float Scale;
    }
}
