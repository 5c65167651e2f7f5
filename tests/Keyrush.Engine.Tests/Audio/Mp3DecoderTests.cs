using System.Diagnostics;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Audio.Decoding;

namespace Keyrush.Engine.Tests.Audio;

/// <summary>A theory that is skipped, with the reason, when the lame encoder cannot be had.</summary>
public sealed class LameTheoryAttribute : TheoryAttribute
{
    public LameTheoryAttribute()
    {
        if (Mp3DecoderTests.Lame.Value is null)
            Skip = "lame is not installed and could not be installed with apt-get; the MP3 offset test needs it to encode its click file";
    }
}

public class Mp3DecoderTests
{
    /// <summary>Finds a lame binary, installing Debian's package once if it is missing; null if it cannot be had.</summary>
    internal static readonly Lazy<string?> Lame = new(() =>
    {
        foreach (var p in new[] { "/usr/bin/lame", "/usr/local/bin/lame" })
            if (File.Exists(p)) return p;
        if (File.Exists("/usr/bin/apt-get") && Run("/usr/bin/apt-get", "install", "-y", "lame") == 0 && File.Exists("/usr/bin/lame"))
            return "/usr/bin/lame";
        return null;
    });

    static int Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    [LameTheory]
    [InlineData(44100, 2, "128")]
    [InlineData(44100, 1, "96")]
    [InlineData(48000, 2, "160")]
    public void ClickAuthoredAtOneSecondIsHeardAtOneSecond(int rate, int channels, string kbps)
    {
        var lame = Lame.Value;

        var dir = Directory.CreateTempSubdirectory("keyrush-mp3-");
        try
        {
            // 2 s of silence with a one-sample click at exactly 1.000 s.
            int frames = rate * 2;
            var pcm = new float[frames * channels];
            for (int c = 0; c < channels; c++) pcm[rate * channels + c] = 0.9f;
            var wav = Path.Combine(dir.FullName, "click.wav");
            var mp3 = Path.Combine(dir.FullName, "click.mp3");
            File.WriteAllBytes(wav, WavWriter.Build(pcm, channels, rate, 16));
            Assert.Equal(0, Run(lame!, "--quiet", "-b", kbps, "--cbr", wav, mp3));

            var clip = AudioClip.LoadFromFile(mp3);
            Assert.True(clip.IsLoaded, clip.Error);
            var data = clip.Data;
            int peak = 0;
            for (int i = 0; i < clip.Samples; i++)
                if (Math.Abs(data[2 * i]) > Math.Abs(data[2 * peak])) peak = i;
            double at = peak / (double)AudioClip.SampleRate;
            Assert.InRange(at, 0.999, 1.001);
            // The padding is gone too: the decoded length matches the authored 2 s.
            Assert.InRange(clip.LengthSeconds, 1.999, 2.001);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Sung-like notes with sharp, noisy attacks between silences of 0.2-1 s: the encoder saves bits in
    /// the reservoir over the silences and spends them on short blocks with subblock gains at the
    /// attacks, which is where a decoder's short-block tables are put to work.
    /// </summary>
    static float[] Phrases(int channels, int rate, double seconds, int seed)
    {
        var rng = new Random(seed);
        double[] pitches = [220, 247, 262, 294, 330, 349, 392, 440, 494, 523];
        var pcm = new float[(int)(seconds * rate) * channels];
        int frames = pcm.Length / channels;
        for (int c = 0; c < channels; c++)
        {
            int at = (int)(rng.NextDouble() * 0.1 * rate);
            while (at < frames)
            {
                int length = (int)((0.15 + rng.NextDouble() * 0.65) * rate);
                double f = pitches[rng.Next(pitches.Length)] * (c == 0 ? 1 : 1.5), last = 0;
                for (int i = 0; i < length && at + i < frames; i++)
                {
                    double t = i / (double)rate;
                    double env = Math.Min(1, t / 0.002) * Math.Exp(-2 * t) * Math.Min(1, (length - i) / 200.0);
                    double v = Math.Sin(2 * Math.PI * f * t) + 0.4 * Math.Sin(2 * Math.PI * 2 * f * t + 0.3 * Math.Sin(2 * Math.PI * 5 * t))
                        + 0.2 * Math.Sin(2 * Math.PI * 3 * f * t);
                    v *= 0.5 * env;
                    // A bright burst at the attack: differenced noise leans towards the top octave.
                    double noise = rng.NextDouble() * 2 - 1;
                    if (i < 300) v += 0.4 * (noise - last) * (1 - i / 300.0);
                    last = noise;
                    pcm[(at + i) * channels + c] = (float)(v * 0.61);
                }
                at += length + (int)((0.2 + rng.NextDouble() * 0.8) * rate);
            }
        }
        return pcm;
    }

    /// <summary>
    /// Our decoder against the encoder's own decoder, sample by sample, on files made with the bit
    /// reservoir. Short blocks whose later windows carry a subblock gain used to come out as loud
    /// high-frequency bursts (NLayer applied window 0's gain to the top band of every window); the mono
    /// seeds are ones whose attacks hit that. At 96 kbps stereo the encoder's lowpass sits below the
    /// top band, so that case guards the stereo path in general.
    /// </summary>
    [LameTheory]
    [InlineData(1, "64", "m", 24)]
    [InlineData(1, "64", "m", 28)]
    [InlineData(1, "64", "m", 32)]
    [InlineData(2, "96", "j", 24)]
    public void DecodesLikeTheReferenceDecoder(int channels, string kbps, string mode, int seed)
    {
        var lame = Lame.Value;
        const int rate = 44100;
        var dir = Directory.CreateTempSubdirectory("keyrush-mp3-");
        try
        {
            var wav = Path.Combine(dir.FullName, "phrases.wav");
            var mp3 = Path.Combine(dir.FullName, "phrases.mp3");
            var reference = Path.Combine(dir.FullName, "reference.wav");
            File.WriteAllBytes(wav, WavWriter.Build(Phrases(channels, rate, 12, seed), channels, rate, 16));
            Assert.Equal(0, Run(lame!, "--quiet", "-m", mode, "--cbr", "-b", kbps, "-q", "5", wav, mp3));
            Assert.Equal(0, Run(lame!, "--quiet", "--decode", mp3, reference));

            var ours = Mp3Decoder.Decode(File.ReadAllBytes(mp3));
            var theirs = WavDecoder.Decode(File.ReadAllBytes(reference));
            Assert.Equal(channels, ours.Channels);
            Assert.Equal(theirs.Samples.Length, ours.Samples.Length);
            double worst = 0;
            int worstAt = 0;
            for (int i = 0; i < ours.Samples.Length; i++)
            {
                double d = Math.Abs(ours.Samples[i] - theirs.Samples[i]);
                if (d > worst) { worst = d; worstAt = i; }
            }
            Assert.True(worst < 0.05, $"largest difference {worst:F4} at {worstAt / channels / (double)rate:F3} s");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void GarbageFailsWithAnErrorText()
    {
        var clip = AudioClip.LoadFromBytes(new byte[4000], "junk");
        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        Assert.False(string.IsNullOrEmpty(clip.Error));
    }
}
