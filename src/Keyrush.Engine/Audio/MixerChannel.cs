namespace Keyrush.Engine.Audio;

/// <summary>
/// One source's main voice in the mixer. The main thread edits the logical state (what the source
/// was told); <see cref="Mixer.Commit"/> applies it to the live voice that the mix reads, and the
/// reported time is worked out from "segments": from heard frame Start the clip position runs from
/// Position at Rate, until End (pause, natural or scheduled end) where it holds at EndPosition.
/// </summary>
internal sealed class MixerChannel
{
    enum State { Stopped, Playing, Paused }

    struct Segment
    {
        public long Start;
        public double Position;
        public double Rate;
        public bool HasEnd;
        public long End;
        public double EndPosition;
        public bool EndedByMixer;   // natural or scheduled end, as opposed to a pause
    }

    readonly Mixer mixer;

    // ---- main thread: what the source was told ----
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute;
    State state;
    double stoppedPosition;   // what Time shows while stopped
    double playFrom;          // where the next Play from stopped begins
    bool positionDirty;
    double pendingPosition;
    bool dirty;
    bool cutOneShots;
    long scheduledEnd = long.MaxValue;
    Segment current, previous;
    bool hasCurrent, previousValid;
    internal int PendingOneShots;

    // ---- live voice: read by the mix, written under the mixer's lock ----
    float[] liveData = [];
    int liveFrames;
    double livePosition;
    bool liveActive, livePaused, liveLoop;
    long liveEnd = long.MaxValue;
    long endedAt = -1;
    double endedPosition;
    internal float LiveGain = 1f;
    internal double LiveRate = 1.0;
    internal int LiveOneShots;

    internal MixerChannel(Mixer mixer) { this.mixer = mixer; }

    internal Mixer Owner => mixer;

    // ---------------- main thread API ----------------

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
            stoppedPosition = playFrom = 0;
        }
    }

    public float Volume { get => volume; set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); dirty = true; } }
    public float Pitch { get => pitch; set { pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 8f); dirty = true; } }
    public bool Loop { get => loop; set { loop = value; dirty = true; } }
    public bool Mute { get => mute; set { mute = value; dirty = true; } }

    /// <summary>True while the main voice or one of the one-shots sounds (or is about to).</summary>
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return state == State.Playing || PendingOneShots > 0 || (!cutOneShots && Volatile.Read(ref LiveOneShots) > 0);
        }
    }

    public bool IsPaused { get { Refresh(); return state == State.Paused; } }

    /// <summary>
    /// Play: resumes when paused; otherwise starts (again) from the beginning, or from a time set
    /// while stopped or earlier in the same frame.
    /// </summary>
    public void Play()
    {
        Refresh();
        if (clip is null || !clip.IsLoaded || clip.Samples == 0) return;
        if (state == State.Paused) { state = State.Playing; dirty = true; return; }
        // From a time set while stopped, or set just before this call in the same frame; else from the start.
        double from = state == State.Stopped ? playFrom : positionDirty ? pendingPosition : 0;
        state = State.Playing;
        positionDirty = true;
        pendingPosition = from;
        playFrom = 0;
        scheduledEnd = long.MaxValue;
        dirty = true;
    }

    public void Pause()
    {
        Refresh();
        if (state != State.Playing) return;
        state = State.Paused;
        dirty = true;
    }

    public void UnPause()
    {
        Refresh();
        if (state != State.Paused) return;
        state = State.Playing;
        dirty = true;
    }

    /// <summary>Stops the main voice and cuts the one-shots; time goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        cutOneShots = true;
        mixer.DropPendingOneShots(this);
        dirty = true;
    }

    void StopMain()
    {
        state = State.Stopped;
        stoppedPosition = playFrom = 0;
        positionDirty = false;
        scheduledEnd = long.MaxValue;
        hasCurrent = previousValid = false;
        dirty = true;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        if (clip is null || !clip.IsLoaded || clip.Samples == 0) return;
        mixer.QueueOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    /// <summary>Ends the main voice when the mixer's clock reaches <paramref name="mixerTime"/> seconds.</summary>
    public void SetScheduledEndTime(double mixerTime)
    {
        scheduledEnd = double.IsNaN(mixerTime) ? long.MaxValue : (long)Math.Round(Math.Max(0, mixerTime) * AudioClip.SampleRate);
        dirty = true;
    }

    /// <summary>The heard playback position, in sample frames of the clip.</summary>
    public double PositionFrames
    {
        get
        {
            Refresh();
            if (clip is null) return 0;
            if (state == State.Stopped) return stoppedPosition;
            if (positionDirty) return pendingPosition;
            if (!hasCurrent) return 0;
            double h = mixer.HeardFrame;
            ref Segment s = ref (h < current.Start && previousValid) ? ref previous : ref current;
            double t;
            if (s.HasEnd && h >= s.End) t = s.EndPosition;
            else
            {
                double elapsed = Math.Max(0, h - s.Start);
                if (s.HasEnd) elapsed = Math.Min(elapsed, s.End - s.Start);
                t = s.Position + s.Rate * elapsed;
            }
            int frames = liveFramesMain;
            if (frames <= 0) return 0;
            return loop ? t % frames : Math.Min(t, frames);
        }
        set
        {
            if (clip is null) return;
            double frames = clip.Samples;
            double p = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, Math.Max(0, frames - 1));
            Refresh();
            if (state == State.Stopped) { stoppedPosition = playFrom = p; return; }
            positionDirty = true;
            pendingPosition = p;
            dirty = true;
        }
    }

    int liveFramesMain; // length of the data the current segments refer to (main-thread copy)

    /// <summary>Turns a heard natural or scheduled end into the stopped state, holding the end position.</summary>
    void Refresh()
    {
        if (state != State.Playing || !hasCurrent || !current.EndedByMixer || positionDirty) return;
        if (mixer.HeardFrame < current.End) return;
        state = State.Stopped;
        stoppedPosition = current.EndPosition;
        playFrom = 0;
        hasCurrent = previousValid = false;
    }

    // ---------------- under the mixer's lock, main thread ----------------

    internal void Collect()
    {
        if (endedAt < 0) return;
        if (state == State.Playing && !positionDirty && hasCurrent && !current.HasEnd)
        {
            current.HasEnd = true;
            current.End = endedAt;
            current.EndPosition = endedPosition;
            current.EndedByMixer = true;
        }
        endedAt = -1;
    }

    internal void Apply(long frame)
    {
        if (!dirty) return;
        dirty = false;
        LiveGain = mute ? 0f : volume;
        liveLoop = loop;
        liveEnd = scheduledEnd;
        if (cutOneShots) { cutOneShots = false; mixer.CutOneShots(this); }

        switch (state)
        {
            case State.Playing:
                if (positionDirty)
                {
                    liveData = clip!.Data;
                    liveFrames = liveFramesMain = clip.Samples;
                    livePosition = pendingPosition;
                    liveActive = true; livePaused = false;
                    endedAt = -1;
                    LiveRate = pitch;
                    Begin(frame, keepPrevious: false);
                }
                else if (livePaused)
                {
                    liveActive = true; livePaused = false;
                    LiveRate = pitch;
                    Begin(frame, keepPrevious: true);
                }
                else if (liveActive && hasCurrent && !current.HasEnd && current.Rate != pitch)
                {
                    LiveRate = pitch;
                    Begin(frame, keepPrevious: true);
                }
                break;
            case State.Paused:
                if (liveActive)
                {
                    liveActive = false; livePaused = true;
                    if (hasCurrent && !current.HasEnd)
                    {
                        current.HasEnd = true; current.End = frame; current.EndPosition = livePosition;
                    }
                }
                if (positionDirty)
                {
                    if (!livePaused) { liveData = clip!.Data; liveFrames = liveFramesMain = clip.Samples; livePaused = true; }
                    livePosition = pendingPosition;
                    Begin(frame, keepPrevious: false);
                    current.HasEnd = true; current.End = frame; current.EndPosition = livePosition;
                }
                break;
            default:
                StopLive();
                break;
        }
        positionDirty = false;
    }

    void Begin(long frame, bool keepPrevious)
    {
        if (keepPrevious && hasCurrent)
        {
            previous = current;
            if (!previous.HasEnd) { previous.HasEnd = true; previous.End = frame; previous.EndPosition = livePosition; }
            previousValid = true;
        }
        else previousValid = false;
        current = new Segment { Start = frame, Position = livePosition, Rate = pitch };
        hasCurrent = true;
    }

    internal void StopLive()
    {
        liveActive = livePaused = false;
        liveData = [];
        endedAt = -1;
    }

    // ---------------- audio thread, under the mixer's lock ----------------

    internal void MixInto(Span<float> output, int frames, long frame)
    {
        if (!liveActive) return;
        int todo = frames;
        if (liveEnd != long.MaxValue)
        {
            long left = liveEnd - frame;
            if (left <= 0) { EndLive(frame, livePosition); return; }
            if (left < todo) todo = (int)left;
        }
        var data = liveData;
        int length = liveFrames;
        double pos = livePosition, rate = LiveRate;
        float gain = LiveGain;
        bool looping = liveLoop;
        for (int i = 0; i < todo; i++)
        {
            if (pos >= length)
            {
                if (!looping || length == 0) { EndLive(frame + i, length); return; }
                pos %= length;
            }
            int ip = (int)pos;
            float frac = (float)(pos - ip);
            int a = ip * 2;
            int b = ip + 1 < length ? a + 2 : looping ? 0 : a;
            output[2 * i] += (data[a] + (data[b] - data[a]) * frac) * gain;
            output[2 * i + 1] += (data[a + 1] + (data[b + 1] - data[a + 1]) * frac) * gain;
            pos += rate;
        }
        if (pos >= length)
        {
            if (!looping) { livePosition = pos; EndLive(frame + todo, length); return; }
            pos %= length;
        }
        livePosition = pos;
        if (todo < frames) EndLive(frame + todo, pos);
    }

    void EndLive(long atFrame, double position)
    {
        liveActive = false;
        livePaused = false;
        livePosition = position;
        endedAt = atFrame;
        endedPosition = position;
    }
}
