/*
 * Tests AudioManager2: stored volumes, mute, the pool of effect sources, music cross-fades and
 * loop ranges. Manager builds it beside an AudioSource, Clip makes silent music in memory, and
 * Package writes effect files into the test world's folder and points Assets.Root at them. Fades
 * and loops advance only as the host steps, at 64 frames a second, so the tests count frames and
 * read the source's volume, clip and time between them.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Presentation;
using Keyrush.Game.Tests.Gameplay;

namespace Keyrush.Game.Tests.Presentation;

public class AudioManagerTests
{
    /// <summary>
    /// The AudioSource goes on first, so it is already there when the manager is added.
    /// </summary>
    static AudioManager2 Manager()
    {
        var so = new SceneObject("Audio");
        so.AddComponent<AudioSource>();
        return so.AddComponent<AudioManager2>();
    }

    /// <summary>
    /// Two channels at 44100 samples a second: the default 2 s is an array of 176400 zeros.
    /// </summary>
    static AudioClip Clip(string name, double seconds = 2) => AudioClip.Create(name, new float[(int)(44100 * seconds) * 2]);

    /// <summary>A package folder with the named effect files.</summary>
    static void Package(TestWorld w, params string[] effects)
    {
        // The 0.5 s effects outlast the calls the tests make on them, so a source that was started
        // still reads as playing when it is checked.
        var root = Path.Combine(w.Dir, "package");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        foreach (var e in effects) File.WriteAllBytes(Path.Combine(root, "Audio", e + ".wav"), SongFixtures.Wav(0.5));
        Assets.Root = root;
    }

    [Fact]
    public void First_run_volumes_and_switches()
    {
        using var w = new TestWorld();
        var m = Manager();
        Assert.Equal(0.3f, m.musicVolume);
        Assert.Equal(0.5f, m.sfxVolume);
        Assert.Equal(0.5f, m.voiceVolume);
        Assert.True(m.bgmISLOOP);
        Assert.Equal(0.3f, m.bgmSource!.Volume);
        Assert.Same(m, AudioManager2.Instance);

        m.ChangeBGMusicVolume(0.8f);
        m.MusicOn(false);
        Assert.Equal(0f, Settings.GetFloat("MUSIC_VOLUME_KEY"));
        m.MusicOn(true);
        // Switching music on again stores the first-run level of 0.3, not the 0.8 chosen before it
        // was switched off.
        Assert.Equal(0.3f, Settings.GetFloat("MUSIC_VOLUME_KEY"));
        m.SetBGMLoop(false);
        // The switch is kept as a float, with 0 for off.
        Assert.Equal(0f, Settings.GetFloat("BGM_ISLOOP_KEY"));
        Assert.False(m.bgmISLOOP);
    }

    [Fact]
    public void Mute_keeps_the_levels_and_unmute_brings_them_back()
    {
        using var w = new TestWorld();
        var m = Manager();
        m.ChangeBGMusicVolume(0.7f);
        m.ChangeSFXVolume(0.4f);
        m.ChangeVoiceVolume(0.2f);
        m.Mute(true);
        Assert.True(m.IsMute());
        Assert.Equal(0f, m.bgmSource!.Volume);
        m.Mute(true); // a second mute must not record the zeros as the levels to restore
        m.Mute(false);
        Assert.False(m.IsMute());
        Assert.Equal((0.7f, 0.4f, 0.2f), (m.musicVolume, m.sfxVolume, m.voiceVolume));
        Assert.Equal(0.7f, m.bgmSource.Volume);
    }

    [Fact]
    public void Seven_effects_in_one_frame_fill_six_sources_and_cut_the_oldest()
    {
        using var w = new TestWorld();
        Package(w, "fx");
        var m = Manager();
        w.Host.Step();
        // No frame passes between the calls, so no source finishes and each call has to add a new
        // one.
        for (int i = 0; i < 6; i++) m.PlaySFX("fx", "", -1);
        Assert.Equal(6, m.audioSourcesSFX.Count);
        Assert.All(m.audioSourcesSFX, s => Assert.True(s.IsPlaying));
        var first = m.audioSourcesSFX[0];
        // The seventh effect cuts the oldest source and reuses it; the pool does not grow.
        Assert.Same(first, m.GetAudioSourceSFX());
        // The direct call above has already stopped the first source, so this effect finds it
        // free; that it plays again proves the reuse.
        m.PlaySFX("fx", "", -1);
        Assert.Equal(6, m.audioSourcesSFX.Count);
        Assert.True(first.IsPlaying);
    }

    /// <summary>
    /// Zero and negative values both mean the stored effect volume, 0.5; a positive one is used as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.1f, 0.1f)]
    public void PlaySFX_volume_argument(float volume, float expected)
    {
        using var w = new TestWorld();
        Package(w, "fx");
        var m = Manager();
        w.Host.Step();
        m.PlaySFX("fx", "", volume);
        Assert.Single(m.audioSourcesSFX);
        Assert.Equal(expected, m.audioSourcesSFX[0].Volume, 4);
        Assert.True(m.audioSourcesSFX[0].IsPlaying);
    }

    [Fact]
    public void A_missing_effect_plays_nothing()
    {
        using var w = new TestWorld();
        Package(w);
        var m = Manager();
        m.PlaySFX("nope", "", -1);
        m.PlayBGMusic("nope");
        // The lookup fails before a source is taken, so the pool stays empty.
        Assert.Empty(m.audioSourcesSFX);
        Assert.Contains(w.Log.Entries, e => e.Message == "Not found BGMusic: nope");
    }

    [Fact]
    public void A_cross_fade_goes_down_and_up_smoothly_without_a_jump()
    {
        using var w = new TestWorld();
        var m = Manager();
        w.Host.Step();
        var a = Clip("a");
        var b = Clip("b");
        m.PlayBGMusic(a, false);
        Assert.Equal(0.3f, m.bgmSource!.Volume);
        m.PlayBGMusic(b, true);
        var volumes = new List<float> { m.bgmSource.Volume };
        // 50 frames are about 0.78 s, enough for the music to fade out and back in to its full
        // level.
        for (int i = 0; i < 50; i++) { w.Host.Step(); volumes.Add(m.bgmSource.Volume); }
        Assert.Same(b, m.bgmSource.Clip);
        Assert.Equal(0.3f, m.bgmSource.Volume);
        // The fade starts at the full level, drops to silence and rises again, by at most a frame's share each frame.
        Assert.Equal(0.3f, volumes[0], 3);
        // Frames sample the fade in steps of about 0.016, so the lowest reading may miss zero by a
        // little.
        Assert.True(volumes.Min() < 0.03f);
        // The level times a frame's 1/64 s over the fade's 0.3 s gives about 0.0156 a frame; 1e-4
        // allows for rounding.
        float step = 0.3f * (1f / 64) / 0.3f + 1e-4f;
        for (int i = 1; i < volumes.Count; i++)
            Assert.True(Math.Abs(volumes[i] - volumes[i - 1]) <= step, "jump at frame " + i + ": " + volumes[i - 1] + " -> " + volumes[i]);
    }

    [Fact]
    public void A_new_fade_or_a_stop_cancels_the_running_fade()
    {
        using var w = new TestWorld();
        var m = Manager();
        w.Host.Step();
        var a = Clip("a");
        var b = Clip("b");
        var c = Clip("c");
        m.PlayBGMusic(a, false);
        m.PlayBGMusic(b, true);
        // Five frames leave the fade to b in its falling half. The 60 frames after the next
        // request give a leftover fade time to bring b back, which would fail the check.
        w.Host.Step(5);
        m.PlayBGMusic(c, true);
        w.Host.Step(60);
        Assert.Same(c, m.bgmSource!.Clip);
        Assert.Equal(0.3f, m.bgmSource.Volume);

        m.PlayBGMusic(a, true);
        w.Host.Step(3);
        // The stop comes before the fade has swapped clips, so c must stay on the source, and the
        // cancelled fade must not start a later.
        m.StopBGM();
        w.Host.Step(60);
        Assert.Same(c, m.bgmSource.Clip);
        Assert.False(m.bgmSource.IsPlaying);
    }

    [Fact]
    public void Fading_to_nothing_stops_the_music_and_the_same_clip_is_not_restarted()
    {
        using var w = new TestWorld();
        var m = Manager();
        w.Host.Step();
        var a = Clip("a");
        m.PlayBGMusic(a, false);
        w.Host.Step(10);
        float at = m.bgmSource!.Time;
        // A restart would put the time back near 0, so an unchanged position shows the request was
        // ignored.
        m.PlayBGMusic(a, true);
        Assert.Equal(at, m.bgmSource.Time);
        // The cast picks the clip overload, as a bare null would fit the string one as well.
        m.PlayBGMusic((AudioClip?)null, true);
        w.Host.Step(40);
        Assert.False(m.bgmSource.IsPlaying);
        Assert.Null(m.bgmSource.Clip);
    }

    /// <summary>
    /// An empty range, with start equal to end, is refused just as a reversed one would be; a
    /// negative start has its own message.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, "Loop end time must be bigger than loop start time")]
    [InlineData(-1f, 4f, "Loop time must be bigger than 0")]
    public void Bad_loop_ranges_are_refused(float start, float end, string message)
    {
        using var w = new TestWorld();
        var m = Manager();
        m.SetBGMLoop(true, start, end);
        Assert.Contains(w.Log.Entries, e => e.Message == message);
    }
}

/// <summary>
/// Lets a six-second clip run under a loop range of 1 s to 2 s and checks the lowest and highest
/// playback times seen.
/// </summary>
public class AudioManagerLoopRangeTests
{
    [Fact]
    public void A_loop_range_keeps_the_music_between_its_ends()
    {
        using var w = new TestWorld();
        var so = new SceneObject("Audio");
        so.AddComponent<AudioSource>();
        var m = so.AddComponent<AudioManager2>();
        w.Host.Step();
        m.PlayBGMusic(AudioClip.Create("long", new float[44100 * 6 * 2]), false);
        w.Host.Step();
        m.SetBGMLoop(true, 1f, 2f);
        float max = 0, min = 99;
        // 256 frames are 4 s, long enough to pass the loop's end several times.
        for (int i = 0; i < 64 * 4; i++)
        {
            w.Host.Step();
            max = Math.Max(max, m.bgmSource!.Time);
            // Playback starts near 0, before the range, so the first five readings are left out of
            // the minimum.
            if (i > 4) min = Math.Min(min, m.bgmSource.Time);
        }
        Assert.True(m.bgmSource!.IsPlaying);
        Assert.InRange(max, 1.9f, 2.05f);
        Assert.InRange(min, 0.95f, 1.1f);
    }
}
