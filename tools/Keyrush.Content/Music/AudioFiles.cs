using System.Diagnostics;

namespace Keyrush.Content.Music;

/// <summary>WAV writing and reading, and MP3 encoding and decoding through Debian's lame.</summary>
public static class AudioFiles
{
    public static byte[] Pcm16(params float[][] chans)
    {
        int n = chans[0].Length, c = chans.Length;
        var bytes = new byte[n * c * 2];
        int o = 0;
        for (int i = 0; i < n; i++)
            for (int ch = 0; ch < c; ch++)
            {
                float x = Math.Clamp(chans[ch][i], -1f, 1f);
                short v = (short)Math.Round(x * 32767f);
                bytes[o++] = (byte)v; bytes[o++] = (byte)(v >> 8);
            }
        return bytes;
    }

    public static void WriteWav(string path, params float[][] chans)
    {
        var pcm = Pcm16(chans);
        int c = chans.Length;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        w.Write("RIFF"u8); w.Write(36 + pcm.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)c); w.Write(Synth.Rate);
        w.Write(Synth.Rate * c * 2); w.Write((short)(c * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
    }

    /// <summary>Reads a 16-bit PCM WAV file into float channels.</summary>
    public static float[][] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int pos = 12, channels = 1;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ") channels = BitConverter.ToInt16(b, pos + 10);
            if (id == "data")
            {
                if (size <= 0 || pos + 8 + size > b.Length) size = b.Length - pos - 8;
                int n = size / 2 / channels;
                var res = new float[channels][];
                for (int c = 0; c < channels; c++) res[c] = new float[n];
                for (int i = 0; i < n; i++)
                    for (int c = 0; c < channels; c++)
                        res[c][i] = BitConverter.ToInt16(b, pos + 8 + (i * channels + c) * 2) / 32768f;
                return res;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    /// <summary>Encodes float PCM (one or two channels) to a constant-bitrate MP3 at 44.1 kHz.</summary>
    /// <remarks>Mono files are written without the bit reservoir. At 64 kbps mono a frame holds only
    /// 187 bytes of audio data, so after a silent stretch the encoder makes a frame's data start up to
    /// 511 bytes back, three frames earlier; the game's decoder keeps less than that and turned such
    /// frames (the first notes after a rest) into loud bursts of noise. Without the reservoir every
    /// frame holds its own data and decodes the same everywhere.</remarks>
    public static void EncodeMp3(string path, int kbps, params float[][] chans)
    {
        var pcm = Pcm16(chans);
        var psi = new ProcessStartInfo("lame")
        {
            RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-r", "-s", "44.1", "--bitwidth", "16", "--signed", "--little-endian",
                     "-m", chans.Length == 1 ? "m" : "j", "--cbr", "-b", kbps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--resample", "44.1", "-q", "5", "--noreplaygain", "--quiet", "-", path,
                 })
            psi.ArgumentList.Add(a);
        if (chans.Length == 1) psi.ArgumentList.Insert(0, "--nores");
        Run(psi, pcm);
    }

    /// <summary>Decodes an MP3 with lame (which trims the encoder delay and padding) into float channels.</summary>
    public static float[][] DecodeMp3(string path)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "keyrush-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var psi = new ProcessStartInfo("lame") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--decode", "--quiet", path, tmp }) psi.ArgumentList.Add(a);
            Run(psi, null);
            return ReadWav(tmp);
        }
        finally { if (File.Exists(tmp)) File.Delete(tmp); }
    }

    static void Run(ProcessStartInfo psi, byte[]? stdin)
    {
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("lame did not start"); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("lame is not installed (apt-get install -y lame): " + e.Message, e);
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (stdin != null)
            {
                p.StandardInput.BaseStream.Write(stdin);
                p.StandardInput.Close();
            }
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"lame failed ({p.ExitCode}): {err.Result}{outp.Result}");
        }
    }
}
