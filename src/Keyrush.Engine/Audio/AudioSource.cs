using Keyrush.Engine.Core;

namespace Keyrush.Engine.Audio;

/// <summary>
/// Plays clips through the engine's mixer: one main voice (play, pause, seek, pitch, loop, scheduled
/// end) plus overlapping one-shots. Changes made in a frame take effect together at the frame's audio
/// phase, so sources started in the same frame stay sample-locked. <see cref="Time"/> is what is
/// heard: it holds at the start until the first sample reaches the listener, runs smoothly while
/// playing and holds at the clip's length after a natural end. Disabling or destroying the object
/// stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute;
    MixerChannel? channel;
    long channelFor;

    /// <summary>The voice in the mixer; made on first use (a copied source gets its own).</summary>
    MixerChannel Channel
    {
        get
        {
            if (channel is not null && channelFor == InstanceId) return channel;
            var c = AudioEngine.Mixer.CreateChannel();
            c.Clip = clip;
            c.Volume = volume;
            c.Pitch = pitch;
            c.Loop = loop;
            c.Mute = mute;
            channel = c;
            channelFor = InstanceId;
            return c;
        }
    }

    bool HasChannel => channel is not null && channelFor == InstanceId;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (HasChannel) channel!.Clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (HasChannel) channel!.Volume = volume; }
    }

    /// <summary>Playback rate: 1 normal, 2 twice as fast and an octave up; 0..8.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 8f); if (HasChannel) channel!.Pitch = pitch; }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (HasChannel) channel!.Loop = value; }
    }

    /// <summary>Silences the source while it goes on playing (time keeps running).</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; if (HasChannel) channel!.Mute = value; }
    }

    /// <summary>True while the main voice or any one-shot of this source sounds.</summary>
    public bool IsPlaying => HasChannel && channel!.IsPlaying;

    /// <summary>Heard playback position of the main voice, in seconds. Setting it seeks (exact at once).</summary>
    public float Time
    {
        get => (float)TimeAsDouble;
        set => TimeAsDouble = value;
    }

    /// <summary><see cref="Time"/> at double precision.</summary>
    public double TimeAsDouble
    {
        get => HasChannel ? channel!.PositionFrames / AudioClip.SampleRate : 0;
        set
        {
            if (clip is null) return;
            Channel.PositionFrames = value * AudioClip.SampleRate;
        }
    }

    /// <summary>
    /// Starts the clip: resumes after <see cref="Pause"/>; otherwise plays from the start, or from a
    /// time set while stopped or set earlier in the same frame (so `Time = t; Play()` starts at t in
    /// any state). Playing again while playing restarts. Ignored, with a warning, while the object is
    /// inactive or the clip is missing or not loaded.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) { Log.Warning("AudioSource on " + Name + " cannot play while its object is inactive or it is disabled"); return; }
        if (clip is null) { Log.Warning("AudioSource on " + Name + " has no clip to play"); return; }
        if (!clip.IsLoaded) { Log.Warning("AudioSource on " + Name + ": clip " + clip.Name + " is not loaded"); return; }
        Channel.Play();
    }

    public void Pause() { if (HasChannel) channel!.Pause(); }

    public void UnPause() { if (HasChannel && IsActiveAndEnabled) channel!.UnPause(); }

    /// <summary>Stops the main voice and every one-shot of this source; time goes back to 0.</summary>
    public void Stop() { if (HasChannel) channel!.Stop(); }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else sounds, at Volume x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        if (oneShot is null) { Log.Warning("PlayOneShot on " + Name + " was given no clip"); return; }
        if (!oneShot.IsLoaded) { Log.Warning("PlayOneShot on " + Name + ": clip " + oneShot.Name + " is not loaded"); return; }
        Channel.PlayOneShot(oneShot, volumeScale);
    }

    /// <summary>Ends the main voice when the mixer's clock (<see cref="AudioEngine.Time"/>) reaches <paramref name="mixerTime"/>.</summary>
    public void SetScheduledEndTime(double mixerTime) => Channel.SetScheduledEndTime(mixerTime);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (!HasChannel) return;
        channel!.Stop();
        channel.Owner.ReleaseChannel(channel);
        channel = null;
    }
}
