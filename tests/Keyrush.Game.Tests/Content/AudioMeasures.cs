using System.Reflection;
using Keyrush.Engine.Audio;

namespace Keyrush.Game.Tests.Content;

/// <summary>What the first frames of an MP3 file say about it.</summary>
public readonly record struct Mp3Header(bool Valid, int MpegVersion, int Layer, int SampleRate, int ChannelMode, int Kbps)
{
    public int Channels => ChannelMode == 3 ? 1 : 2;
    public bool JointStereo => ChannelMode == 1;

    static readonly int[] Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    static readonly int[] Mpeg1Rates = [44100, 48000, 32000, 0];

    /// <summary>Reads the header of the first frame after any ID3v2 tag, and the bitrate of the second
    /// frame (the first of an encoder's file is its info frame).</summary>
    public static Mp3Header Read(byte[] b)
    {
        int p = 0;
        if (b.Length > 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            p = 10 + ((b[6] & 0x7f) << 21 | (b[7] & 0x7f) << 14 | (b[8] & 0x7f) << 7 | (b[9] & 0x7f));
        if (p + 4 > b.Length || b[p] != 0xFF || (b[p + 1] & 0xE0) != 0xE0) return default;
        int version = (b[p + 1] >> 3) & 3, layer = (b[p + 1] >> 1) & 3;
        int rate = version == 3 ? Mpeg1Rates[(b[p + 2] >> 2) & 3] : 0;
        int mode = (b[p + 3] >> 6) & 3;
        int kbps = version == 3 && layer == 1 ? Mpeg1Layer3Kbps[(b[p + 2] >> 4) & 15] : 0;
        if (kbps > 0 && rate > 0)
        {
            int q = p + 144000 * kbps / rate + ((b[p + 2] >> 1) & 1);
            if (q + 4 <= b.Length && b[q] == 0xFF && (b[q + 1] & 0xE0) == 0xE0) kbps = Mpeg1Layer3Kbps[(b[q + 2] >> 4) & 15];
        }
        // version 3 is MPEG-1, layer 1 is layer III in the header's coding.
        return new Mp3Header(true, version == 3 ? 1 : version == 2 ? 2 : 0, layer == 1 ? 3 : layer == 2 ? 2 : layer == 3 ? 1 : 0, rate, mode, kbps);
    }
}

/// <summary>Access to the samples of a clip decoded by the engine, for measuring them.</summary>
public static class ClipSamples
{
    static readonly PropertyInfo? DataProperty = typeof(AudioClip).GetProperty("Data", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>The clip's interleaved stereo samples.</summary>
    public static float[] Interleaved(AudioClip clip)
    {
        if (DataProperty?.GetValue(clip) is not float[] data)
            throw new InvalidOperationException("AudioClip no longer exposes its samples as a float[] \"Data\" property; update ClipSamples");
        return data;
    }

    /// <summary>The left channel (the whole signal of a mono file, which the engine doubles to stereo).</summary>
    public static float[] Left(AudioClip clip)
    {
        var data = Interleaved(clip);
        var left = new float[data.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = data[2 * i];
        return left;
    }

    public static float Peak(float[] samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}

/// <summary>
/// A simple energy-rise onset finder: the onset of a note is where the short-time level (RMS over 1 ms)
/// climbs out of a quiet stretch of at least 8 ms past a fiftieth of the loudest level of the track.
/// </summary>
public sealed class OnsetFinder
{
    const int Rate = AudioClip.SampleRate;
    readonly double[] energy;   // prefix sums of x²
    readonly double quiet;

    public OnsetFinder(float[] mono)
    {
        energy = new double[mono.Length + 1];
        for (int i = 0; i < mono.Length; i++) energy[i + 1] = energy[i] + (double)mono[i] * mono[i];
        double loudest = 0;
        for (int i = 0; i < mono.Length; i += Ms(0.25)) loudest = Math.Max(loudest, Level(i));
        quiet = loudest / 50;
    }

    /// <summary>RMS over the 1 ms centred on sample i.</summary>
    double Level(int i)
    {
        const int half = Rate / 2000;
        int a = Math.Clamp(i - half, 0, energy.Length - 1), b = Math.Clamp(i + half, 0, energy.Length - 1);
        return b > a ? Math.Sqrt((energy[b] - energy[a]) / (b - a)) : 0;
    }

    static int Ms(double ms) => (int)Math.Round(ms * Rate / 1000.0);

    /// <summary>The first onset within ±<paramref name="searchMs"/> of <paramref name="seconds"/>, in
    /// seconds; null when the sound does not rise out of quiet there.</summary>
    public double? Find(double seconds, double searchMs = 20)
    {
        int e = (int)Math.Round(seconds * Rate);
        int from = Math.Max(Ms(10), e - Ms(searchMs)), to = Math.Min(energy.Length - 2, e + Ms(searchMs));
        for (int i = from; i <= to; i++)
        {
            if (Level(i) < quiet) continue;
            bool quietBefore = true;
            for (int j = i - Ms(8); j < i; j += Ms(0.25))
                if (Level(j) >= quiet) { quietBefore = false; break; }
            if (quietBefore) return i / (double)Rate;
        }
        return null;
    }
}
