/*
 * Covers how clips are made from bytes and files: WAV decoding, failure reporting and the
 * asynchronous load. The synchronous tests build a WAV in memory with WavWriter, or hand over
 * broken bytes, and read the outcome from the returned clip. The asynchronous test also needs an
 * AudioTestWorld, because a finished decode waits in the main-thread queue and the clip changes
 * state only when a frame is stepped.
 */
using Keyrush.Engine.Audio;

namespace Keyrush.Engine.Tests.Audio;

public class AudioClipTests
{
    public static TheoryData<int, int, int, int> WavFormats => new()
    {
        // bits, format (1 PCM, 3 float), channels, rate
        { 16, 1, 2, 44100 },
        { 16, 1, 1, 44100 },
        { 24, 1, 2, 44100 },
        { 32, 3, 2, 44100 },
        { 16, 1, 1, 22050 },
        { 32, 3, 2, 48000 },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void WavDecodesToStereoAtTheMixerRate(int bits, int format, int channels, int rate)
    {
        // 0.5 s of a slow ramp from -0.5 to 0.5 (same on every channel).
        int frames = rate / 2;
        // Samples are interleaved: frame i of channel c sits at i * channels + c.
        var pcm = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) pcm[i * channels + c] = -0.5f + i / (float)frames;
        var clip = AudioClip.LoadFromBytes(WavWriter.Build(pcm, channels, rate, bits, format), "ramp");

        Assert.True(clip.IsLoaded, clip.Error);
        Assert.Equal(2, clip.Channels);
        // Length is compared in seconds because the frame count changes when the rate does: 11025
        // frames at 22050 Hz must still last 0.5 s.
        Assert.Equal(0.5, clip.LengthSeconds, 3);
        var d = clip.Data;
        int mid = clip.Samples / 2;
        // The ramp crosses zero halfway through. Two decimals leave room for 16-bit rounding and
        // for resampling.
        Assert.Equal(0f, d[2 * mid], 2);
        // Left and right must match exactly, also for mono input, where one channel has to feed
        // both sides.
        Assert.Equal(d[2 * mid], d[2 * mid + 1]);
        Assert.Equal(-0.5f, d[0], 3);
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("riff without chunks", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void BrokenDataFailsWithAText(string name, byte[] bytes)
    {
        var clip = AudioClip.LoadFromBytes(bytes, name);
        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        Assert.False(string.IsNullOrEmpty(clip.Error));
        Assert.Equal(0, clip.Samples);
    }

    [Fact]
    public void WavWithNoSamplesIsAFailure()
    {
        // The header is well formed here; having zero frames is enough to make the load fail
        // instead of giving an empty clip.
        var clip = AudioClip.LoadFromBytes(WavWriter.Build([], 2, 44100, 16), "silent");
        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
    }

    [Fact]
    public void AsyncLoadsCompleteOnTheMainThreadAndMissingFilesFailAtOnce()
    {
        using var w = new AudioTestWorld();
        var dir = Directory.CreateTempSubdirectory("keyrush-clip-");
        try
        {
            var good = Path.Combine(dir.FullName, "good.wav");
            var bad = Path.Combine(dir.FullName, "bad.mp3");
            File.WriteAllBytes(good, WavWriter.Build(new float[2000], 1, 44100, 16));
            File.WriteAllBytes(bad, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });

            // A missing file is reported before the call returns, so no frame has to be stepped
            // first.
            var missing = AudioClip.LoadFromFileAsync(Path.Combine(dir.FullName, "nope.mp3"));
            Assert.Equal(AudioLoadState.Failed, missing.LoadState);
            Assert.Contains("not found", missing.Error);

            int mainThread = Environment.CurrentManagedThreadId;
            var completedOn = new List<(string, int)>();
            var goodClip = AudioClip.LoadFromFileAsync(good);
            var badClip = AudioClip.LoadFromFileAsync(bad);
            Assert.Equal("good", goodClip.Name);
            // Attaching handlers after the load has started loses nothing: completion is delivered
            // by a later Step on this same thread.
            goodClip.Completed += c => completedOn.Add((c.Name, Environment.CurrentManagedThreadId));
            badClip.Completed += c => completedOn.Add((c.Name, Environment.CurrentManagedThreadId));

            // Worker threads finish on their own time; the state flips only in a frame's main-thread pass.
            Assert.True(SpinWait.SpinUntil(() => Keyrush.Engine.Core.MainThread.Pending >= 2, 20_000), "the decoders never posted back");
            // Both results are already queued, yet neither clip may show it until the frame runs.
            Assert.False(goodClip.IsDone || badClip.IsDone);
            w.Step();
            Assert.True(goodClip.IsDone && badClip.IsDone);
            Assert.Equal(AudioLoadState.Loaded, goodClip.LoadState);
            // Samples counts frames, not floats: 2000 mono frames stay 2000 although the data
            // becomes stereo.
            Assert.Equal(2000, goodClip.Samples);
            Assert.Equal(AudioLoadState.Failed, badClip.LoadState);
            Assert.False(string.IsNullOrEmpty(badClip.Error));
            Assert.Equal(2, completedOn.Count);
            Assert.All(completedOn, c => Assert.Equal(mainThread, c.Item2));

            // A handler added after the end runs at once.
            bool late = false;
            goodClip.Completed += _ => late = true;
            Assert.True(late);

            goodClip.Unload();
            // Unloading drops the length to zero even though the load had succeeded.
            Assert.Equal(0, goodClip.Length);
        }
        finally { dir.Delete(true); }
    }
}
