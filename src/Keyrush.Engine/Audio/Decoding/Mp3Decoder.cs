using NLayer;

namespace Keyrush.Engine.Audio.Decoding;

/// <summary>
/// MP3 to PCM through NLayer, with the start and end trimmed so that audio authored at t sounds at t.
/// The encoder writes an Info/Xing frame first whose LAME tag carries the encoder delay and the end
/// padding; the decoder adds its own 529-sample delay. The Info frame is removed from the stream
/// before decoding (NLayer would otherwise apply the tag itself, but without the decoder delay, leaving
/// everything 529 samples late) and delay + 529 samples are dropped from the start, the padding from the end.
/// NLayer's short-block dequantisation has a table fault that <see cref="Mp3ShortBlockRepair"/> mends first.
/// </summary>
internal static class Mp3Decoder
{
    /// <summary>The filter-bank delay of an MPEG audio layer III decoder, in samples.</summary>
    public const int DecoderDelay = 529;

    static readonly int[] Mpeg1Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    static readonly int[] Mpeg2Bitrates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    static readonly int[] Mpeg1Rates = [44100, 48000, 32000, 0];

    /// <summary>What the first frame of the stream says about gapless trimming.</summary>
    internal readonly record struct GaplessInfo(int AudioStart, int InfoFrameLength, bool HasLameTag, int EncoderDelay, int Padding, int SamplesPerFrame);

    public static DecodedAudio Decode(byte[] data)
    {
        var info = ReadGaplessInfo(data);
        int audioStart = info.AudioStart + info.InfoFrameLength;
        if (audioStart >= data.Length) throw new InvalidDataException("MP3 has no audio frames");

        using var stream = new MemoryStream(data, audioStart, data.Length - audioStart, writable: false);
        MpegFile mpeg;
        try { mpeg = new MpegFile(stream); }
        catch (Exception e) { throw new InvalidDataException("not a readable MP3 stream: " + e.Message, e); }
        using (mpeg)
        {
            int channels = mpeg.Channels;
            int rate = mpeg.SampleRate;
            if (channels < 1 || channels > 2 || rate <= 0) throw new InvalidDataException("MP3 stream has an unsupported format");
            Mp3ShortBlockRepair.Apply(mpeg);

            var samples = new List<float[]>();
            var chunk = new float[16384 * channels];
            long total = 0;
            while (true)
            {
                int read = mpeg.ReadSamples(chunk, 0, chunk.Length);
                if (read <= 0) break;
                samples.Add(chunk.AsSpan(0, read).ToArray());
                total += read;
            }
            long totalFrames = total / channels;

            long skip = info.HasLameTag ? info.EncoderDelay + DecoderDelay : DecoderDelay;
            // The authored length is frames x samples-per-frame less delay and padding; the decoder's
            // own delay shifts it later without shortening it.
            long keep = info.HasLameTag ? totalFrames - info.EncoderDelay - info.Padding : totalFrames - skip;
            keep = Math.Min(keep, totalFrames - skip);
            if (keep <= 0) throw new InvalidDataException("MP3 holds no audio");
            if (keep > int.MaxValue / 2) throw new InvalidDataException("MP3 is too long");

            var pcm = new float[keep * channels];
            long skipSamples = skip * channels;
            long written = 0, seen = 0;
            foreach (var block in samples)
            {
                long blockStart = seen;
                seen += block.Length;
                if (seen <= skipSamples) continue;
                int from = (int)Math.Max(0, skipSamples - blockStart);
                int count = (int)Math.Min(block.Length - from, pcm.Length - written);
                if (count <= 0) break;
                Array.Copy(block, from, pcm, written, count);
                written += count;
            }
            return new DecodedAudio(pcm, channels, rate);
        }
    }

    /// <summary>Finds the first frame (after an ID3v2 tag) and reads its Xing/Info and LAME tag, if any.</summary>
    internal static GaplessInfo ReadGaplessInfo(ReadOnlySpan<byte> data)
    {
        int pos = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
        {
            int size = (data[6] & 0x7f) << 21 | (data[7] & 0x7f) << 14 | (data[8] & 0x7f) << 7 | (data[9] & 0x7f);
            pos = 10 + size + ((data[5] & 0x10) != 0 ? 10 : 0);
        }
        // Find the first plausible frame header.
        for (; pos + 4 <= data.Length; pos++)
        {
            if (data[pos] != 0xFF || (data[pos + 1] & 0xE0) != 0xE0) continue;
            if (TryParseHeader(data.Slice(pos), out int frameLength, out int samplesPerFrame, out int sideInfo, out bool crc))
            {
                int xing = pos + 4 + (crc ? 2 : 0) + sideInfo;
                bool isInfo = xing + 8 <= data.Length &&
                    (Tag(data, xing, "Xing") || Tag(data, xing, "Info"));
                bool isVbri = pos + 4 + 32 + 4 <= data.Length && Tag(data, pos + 4 + 32, "VBRI");
                if (!isInfo)
                    return new GaplessInfo(pos, isVbri ? frameLength : 0, false, 0, 0, samplesPerFrame);

                uint flags = (uint)(data[xing + 4] << 24 | data[xing + 5] << 16 | data[xing + 6] << 8 | data[xing + 7]);
                int lame = xing + 8;
                if ((flags & 1) != 0) lame += 4;
                if ((flags & 2) != 0) lame += 4;
                if ((flags & 4) != 0) lame += 100;
                if ((flags & 8) != 0) lame += 4;
                bool hasLame = lame + 24 <= data.Length && lame + 24 <= pos + frameLength &&
                    (Tag(data, lame, "LAME") || Tag(data, lame, "Lavf") || Tag(data, lame, "Lavc"));
                int delay = 0, padding = 0;
                if (hasLame)
                {
                    int d = lame + 21;
                    delay = data[d] << 4 | data[d + 1] >> 4;
                    padding = (data[d + 1] & 0x0F) << 8 | data[d + 2];
                }
                return new GaplessInfo(pos, frameLength, hasLame, delay, padding, samplesPerFrame);
            }
        }
        throw new InvalidDataException("no MP3 frame found");
    }

    static bool Tag(ReadOnlySpan<byte> data, int at, string tag)
    {
        for (int i = 0; i < tag.Length; i++) if (data[at + i] != tag[i]) return false;
        return true;
    }

    static bool TryParseHeader(ReadOnlySpan<byte> h, out int frameLength, out int samplesPerFrame, out int sideInfo, out bool crc)
    {
        frameLength = samplesPerFrame = sideInfo = 0; crc = false;
        int version = (h[1] >> 3) & 3;      // 0: 2.5, 2: 2, 3: 1
        int layer = (h[1] >> 1) & 3;        // 1: layer III
        if (version == 1 || layer != 1) return false;
        crc = (h[1] & 1) == 0;
        int bitrateIndex = h[2] >> 4, rateIndex = (h[2] >> 2) & 3, pad = (h[2] >> 1) & 1;
        if (bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3) return false;
        int rate = Mpeg1Rates[rateIndex];
        if (version == 2) rate /= 2; else if (version == 0) rate /= 4;
        bool mono = (h[3] >> 6) == 3;
        if (version == 3)
        {
            int kbps = Mpeg1Bitrates[bitrateIndex];
            frameLength = 144000 * kbps / rate + pad;
            samplesPerFrame = 1152;
            sideInfo = mono ? 17 : 32;
        }
        else
        {
            int kbps = Mpeg2Bitrates[bitrateIndex];
            frameLength = 72000 * kbps / rate + pad;
            samplesPerFrame = 576;
            sideInfo = mono ? 9 : 17;
        }
        return frameLength > 4;
    }
}
