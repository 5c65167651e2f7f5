namespace Keyrush.Engine.Audio.Decoding;

/// <summary>Interleaved float PCM as a decoder produced it (any rate, one or two channels).</summary>
internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate)
{
    public int Frames => Channels == 0 ? 0 : Samples.Length / Channels;
}

/// <summary>Picks the decoder by the file's first bytes and converts the result to the mixer's format.</summary>
internal static class AudioDecoder
{
    public static bool LooksLikeWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F' && d[8] == 'W' && d[9] == 'A' && d[10] == 'V' && d[11] == 'E';

    /// <summary>Decodes WAV or MP3 into interleaved stereo at <paramref name="targetRate"/>.</summary>
    public static float[] DecodeToStereo(byte[] data, int targetRate)
    {
        if (data.Length == 0) throw new InvalidDataException("the audio data is empty");
        var decoded = LooksLikeWav(data) ? WavDecoder.Decode(data) : Mp3Decoder.Decode(data);
        return Resampler.ToStereo(decoded, targetRate);
    }
}

/// <summary>Channel and rate conversion: mono is duplicated, other rates are resampled linearly.</summary>
internal static class Resampler
{
    public static float[] ToStereo(DecodedAudio a, int targetRate)
    {
        int frames = a.Frames;
        float[] stereo;
        if (a.Channels == 2) stereo = a.Samples;
        else if (a.Channels == 1)
        {
            stereo = new float[frames * 2];
            for (int i = 0; i < frames; i++) stereo[2 * i] = stereo[2 * i + 1] = a.Samples[i];
        }
        else throw new InvalidDataException($"{a.Channels} channels are not supported");
        return a.SampleRate == targetRate ? stereo : Resample(stereo, a.SampleRate, targetRate);
    }

    /// <summary>Linear interpolation of interleaved stereo from one rate to another.</summary>
    public static float[] Resample(float[] stereo, int fromRate, int toRate)
    {
        int inFrames = stereo.Length / 2;
        if (inFrames == 0) return [];
        long outFrames = (long)Math.Round(inFrames * (double)toRate / fromRate);
        if (outFrames <= 0) return [];
        var result = new float[outFrames * 2];
        double step = fromRate / (double)toRate;
        for (long i = 0; i < outFrames; i++)
        {
            double src = i * step;
            int i0 = (int)src;
            if (i0 >= inFrames - 1) { result[2 * i] = stereo[2 * (inFrames - 1)]; result[2 * i + 1] = stereo[2 * (inFrames - 1) + 1]; continue; }
            float f = (float)(src - i0);
            result[2 * i] = stereo[2 * i0] + (stereo[2 * i0 + 2] - stereo[2 * i0]) * f;
            result[2 * i + 1] = stereo[2 * i0 + 1] + (stereo[2 * i0 + 3] - stereo[2 * i0 + 1]) * f;
        }
        return result;
    }
}
