/*
 * Turns the bytes of a WAV file into interleaved float samples, keeping the file's own rate and
 * channel count. A single pass over the chunks records the format fields and the sample bytes, in
 * whichever order they come. Only then is the format checked and each sample converted, and input
 * that fails a check raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace Keyrush.Engine.Audio.Decoding;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits.</summary>
internal static class WavDecoder
{
    public static DecodedAudio Decode(ReadOnlySpan<byte> d)
    {
        if (!AudioDecoder.LooksLikeWav(d)) throw new InvalidDataException("not a WAV file");
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> body = default;
        bool haveData = false;
        while (pos + 8 <= d.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos));
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4));
            int start = pos + 8;
            // A declared size running past the end of the input is cut to the bytes present, so a
            // truncated file still yields its samples.
            long available = Math.Min(size, d.Length - start);
            if (id == 0x20746d66) // "fmt "
            {
                if (available < 16) throw new InvalidDataException("WAV format chunk is too short");
                var f = d.Slice(start);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(f.Slice(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(14));
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format GUID, 24 bytes in.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(24));
            }
            else if (id == 0x61746164) // "data"
            {
                body = d.Slice(start, (int)available);
                haveData = true;
            }
            // Chunks are padded to even length: a 5-byte chunk starting at 20 puts the next header
            // at 26.
            pos = (int)Math.Min(d.Length, start + size + (size & 1));
            if (haveData && format >= 0) break;
        }
        if (format < 0) throw new InvalidDataException("WAV has no format chunk");
        if (!haveData) throw new InvalidDataException("WAV has no data chunk");
        if (channels < 1 || channels > 2) throw new InvalidDataException($"WAV with {channels} channels is not supported");
        if (rate <= 0 || rate > 384000) throw new InvalidDataException("WAV has an invalid sample rate");

        int bytesPerSample = bits / 8;
        bool isFloat = format == 3;
        // Must precede the division below, since under 8 bits bytesPerSample is 0.
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported");

        // Drops a trailing partial frame: 10 bytes of 16-bit stereo give 5 samples, cut to 4.
        int count = body.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = body.Slice(i * bytesPerSample);
            // 8-bit samples are unsigned around 128; in 24-bit ones the sbyte cast carries the
            // sign, so 00 00 80 gives -1.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new DecodedAudio(samples, channels, rate);
    }
}
