using BenchmarkDotNet.Attributes;
using Keyrush.Engine.Audio;

namespace Keyrush.Bench.Audio;

/// <summary>
/// Mixer cost with 16 voices sounding: 12 main voices (a mix of plain and pitched playback) and
/// 4 one-shots, in 512-frame buffers as a device would pull them. Goal: 0 bytes allocated per mix call.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    const int BufferFrames = 512;
    readonly float[] buffer = new float[BufferFrames * Mixer.Channels];
    Mixer mixer = null!;
    MixerChannel shotOwner = null!;
    AudioClip shot = null!;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new Mixer();
        var rng = new Random(7);
        var pcm = new float[AudioClip.SampleRate * 10 * 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (float)(rng.NextDouble() * 0.1 - 0.05);
        var song = AudioClip.Create("song", pcm);
        for (int v = 0; v < 12; v++)
        {
            var c = mixer.CreateChannel();
            c.Clip = song;
            c.Loop = true;
            c.Volume = 0.5f;
            if (v % 3 == 1) c.Pitch = 1.1f;
            c.Play();
        }
        shotOwner = mixer.CreateChannel();
        shot = AudioClip.Create("shot", pcm);
        KeepOneShotsSounding();
    }

    /// <summary>One second of audio (86 buffers of 512 frames).</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        for (int i = 0; i < AudioClip.SampleRate / BufferFrames; i++) mixer.Mix(buffer);
        KeepOneShotsSounding();
    }

    /// <summary>A single mix call: the allocated column is bytes per call.</summary>
    [Benchmark]
    public void MixOneBuffer()
    {
        mixer.Mix(buffer);
        if ((mixer.FramesMixed & 0xFFFF) < BufferFrames) KeepOneShotsSounding();
    }

    /// <summary>Starts the one-shots again as they end (queueing and committing allocate nothing).</summary>
    void KeepOneShotsSounding()
    {
        for (int n = mixer.ActiveOneShots; n < 4; n++) shotOwner.PlayOneShot(shot, 0.5f);
        mixer.Commit();
    }
}
