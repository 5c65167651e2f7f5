/*
 * Encodes interleaved float samples as a complete in-memory WAV: a fixed 44-byte header, then the
 * sample data. Build sizes the buffer once, fills the header at fixed little-endian offsets, and
 * converts the samples by format and bit depth. An empty sample array yields the header alone.
 */
using System.Buffers.Binary;

namespace Keyrush.Engine.Tests.Audio;

/// <summary>Builds small WAV files for the decoder tests.</summary>
internal static class WavWriter
{
    /// <summary>format 1 = integer PCM, 3 = float; samples interleaved in -1..1.</summary>
    public static byte[] Build(float[] samples, int channels, int rate, int bits, int format = 1)
    {
        int bytesPer = bits / 8;
        int dataLength = samples.Length * bytesPer;
        var b = new byte[44 + dataLength];
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        // The RIFF size leaves out its own 8-byte prefix, so it is 44 - 8 = 36 plus the data.
        Ascii(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLength);
        Ascii(8, "WAVE"); Ascii(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bytesPer);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bytesPer));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        Ascii(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            var s = b.AsSpan(44 + i * bytesPer);
            // Clamping comes before scaling so that a sample beyond full scale cannot wrap round
            // in the integer casts; 1.5 becomes 32767 at 16 bits.
            float v = Math.Clamp(samples[i], -1f, 1f);
            if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(s, v);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(v * 32767));
            else if (bits == 24)
            {
                int x = (int)Math.Round(v * 8388607);
                // Stores the low three bytes, lowest first; two's complement keeps the sign in the
                // third byte.
                s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
            }
            else throw new ArgumentException("unsupported bits");
        }
        return b;
    }
}
