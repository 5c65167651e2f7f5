using System.Diagnostics;
using Keyrush.Engine.Audio;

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

    [Fact]
    public void GarbageFailsWithAnErrorText()
    {
        var clip = AudioClip.LoadFromBytes(new byte[4000], "junk");
        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        Assert.False(string.IsNullOrEmpty(clip.Error));
    }
}
