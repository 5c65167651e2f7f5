using System.Globalization;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Raylib_cs;

namespace Keyrush.Desktop;

/// <summary>
/// The mixer played through one Raylib audio stream (stereo float at the engine's rate), fed on the
/// main thread each frame. The feeding is paced by real time (<see cref="DevicePacer"/>); a device that
/// consumes faster than real time is closed and the output goes on silently, paced by the frame clock.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 1024;
    // Miniaudio's own period on top of the stream's two buffers.
    const double DeviceLatencySeconds = 0.010;

    readonly float[] scratch = new float[BufferFrames * Mixer.Channels];
    readonly DevicePacer pacer;
    AudioStream stream;
    bool deviceOpen;
    Mixer? mixer;
    SilentAudioOutput? fallback;

    RaylibAudioOutput()
    {
        pacer = new DevicePacer(AudioClip.SampleRate, BufferFrames);
    }

    /// <summary>Opens the device and its stream; null (logged) when there is no working device.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game plays silently");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, (uint)Mixer.Channels);
        if (!Raylib.IsAudioStreamValid(s))
        {
            Log.Warning("The audio stream could not be created; the game plays silently");
            Raylib.CloseAudioDevice();
            return null;
        }
        Log.Info("Audio device open: " + AudioClip.SampleRate.ToString(CultureInfo.InvariantCulture) + " Hz stereo, "
                 + BufferFrames.ToString(CultureInfo.InvariantCulture) + "-frame buffers");
        return new RaylibAudioOutput { stream = s, deviceOpen = true };
    }

    public int SampleRate => AudioClip.SampleRate;

    /// <summary>The buffer playing (half done on average), the one queued behind it and the device's period.</summary>
    public double LatencySeconds => fallback != null ? fallback.LatencySeconds : 1.5 * BufferFrames / AudioClip.SampleRate + DeviceLatencySeconds;

    /// <summary>True once the device was found running away and closed.</summary>
    public bool FellBackToSilent => fallback != null;

    public void Start(Mixer mixer)
    {
        this.mixer = mixer;
        if (deviceOpen) Raylib.PlayAudioStream(stream);
    }

    public unsafe void Update(double deltaSeconds)
    {
        if (mixer == null) return;
        if (fallback != null)
        {
            fallback.Update(deltaSeconds);
            return;
        }
        if (!deviceOpen) return;
        pacer.Elapse(deltaSeconds);
        bool asking = false;
        // At most the stream's two buffers per frame.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            if (!pacer.TryFeed()) { asking = true; break; }
            mixer.Mix(scratch);
            fixed (float* p = scratch) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
        pacer.EndFrame(deltaSeconds, asking);
        if (pacer.RunningAway)
        {
            Log.Warning("The audio device consumes sound faster than real time (no real sound card?); closing it and going on silently");
            CloseDevice();
            fallback = new SilentAudioOutput(0);
            fallback.Start(mixer);
        }
    }

    void CloseDevice()
    {
        if (!deviceOpen) return;
        deviceOpen = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    public void Dispose()
    {
        CloseDevice();
        fallback?.Dispose();
        mixer = null;
    }
}
