/*
 * Checks how the music player finds, loads and controls a song's tracks. LoadSongAudio looks for
 * one bare file, or for an _Inst and a _Voices file when the song has vocals, and reports the
 * outcome through a completed or an error event. Loading finishes over later frames, so the tests
 * write files into the world's folder, start the load and run the host until an event arrives.
 * They then step further to catch a second report. Other tests set clips by hand to check the
 * controls without loading.
 */
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Tests.Gameplay;

public class MusicPlayerTests
{
    sealed class Counts
    {
        public int completed, errors;
        public Counts(MusicPlayer p)
        {
            // Subscribed before loading starts, because a missing file can fail at once and its
            // event would otherwise be missed.
            p.onLoadMusicCompleted += () => completed++;
            p.onLoadMusicError += () => errors++;
        }
    }

    /// <summary>
    /// The bytes are often WAV data despite the .mp3 name, so loading them works only if the format
    /// is not judged by the extension.
    /// </summary>
    static void Track(TestWorld w, string name, byte[] bytes) => w.Folder.WriteBytes("MusicData/" + name + ".mp3", bytes);

    static MusicPlayer Player() => new SceneObject("Player").AddComponent<MusicPlayer>();

    [Fact]
    public void A_song_without_vocals_loads_its_bare_file_only_and_completes_once()
    {
        using var w = new TestWorld();
        Track(w, "solo", SongFixtures.Wav(0.5));
        var p = Player();
        var n = new Counts(p);
        p.LoadSongAudio(SongFixtures.Song("solo", hasVocal: false));
        Assert.True(w.Host.RunUntilReal(() => n.completed > 0));
        // Extra frames give a wrong second completion time to show up before the count is checked.
        w.Host.Step(5);
        Assert.Equal(1, n.completed);
        Assert.Equal(0, n.errors);
        // No voices clip may be set here, since the song is marked as having no vocals.
        Assert.Null(p.voicesSource!.Clip);
        Assert.InRange(p.GetLength(), 0.49f, 0.51f);
        Assert.Contains(w.Log.Entries, e => e.Message.StartsWith("load from directory :: path :: file://", StringComparison.Ordinal));
    }

    [Fact]
    public void A_song_with_vocals_completes_once_after_both_tracks()
    {
        using var w = new TestWorld();
        Track(w, "duet_Inst", SongFixtures.Wav(0.4));
        Track(w, "duet_Voices", SongFixtures.Wav(0.4));
        var p = Player();
        var n = new Counts(p);
        p.LoadSongAudio(SongFixtures.Song("duet", hasVocal: true));
        Assert.True(w.Host.RunUntilReal(() => n.completed > 0));
        w.Host.Step(5);
        Assert.Equal(1, n.completed);
        Assert.NotNull(p.instSource!.Clip);
        Assert.NotNull(p.voicesSource!.Clip);
    }

    /// <summary>
    /// Calls OnTrackLoaded by hand to fix an order that real loading does not guarantee. With only
    /// the voices in, nothing is reported; the instrumental completes the pair, and the repeated
    /// call must not report it again.
    /// </summary>
    [Fact]
    public void Voices_loaded_first_report_nothing_until_the_instrumental_is_in()
    {
        using var w = new TestWorld();
        var p = Player();
        var n = new Counts(p);
        p.song = SongFixtures.Song("duet", hasVocal: true);
        p.voicesSource!.Clip = AudioClip.Create("v", new float[200]);
        p.OnTrackLoaded();
        Assert.Equal(0, n.completed);
        p.instSource!.Clip = AudioClip.Create("i", new float[200]);
        p.OnTrackLoaded();
        p.OnTrackLoaded();
        Assert.Equal(1, n.completed);
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { "missing", false },   // no file in the storage folder or the package: fails at once
        { "garbage", false },   // decoding fails on completion
        { "empty", false },     // decodes to no samples
        { "missing", true },
        { "garbage", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_track_that_cannot_load_is_reported_once_and_never_completes(string kind, bool vocals)
    {
        using var w = new TestWorld();
        // Matches the name the player looks for: the bare song name without vocals, the _Inst
        // suffix with them.
        string baseName = vocals ? "bad_Inst" : "bad";
        if (kind == "garbage")
        {
            var junk = new byte[4096];
            // The fixed seed produces the same junk on each run, so the decoder's result does not
            // vary.
            new Random(3).NextBytes(junk);
            Track(w, baseName, junk);
            // Both tracks are broken here, yet the song as a whole may report only one error.
            if (vocals) Track(w, "bad_Voices", junk);
        }
        else if (kind == "empty") Track(w, baseName, SongFixtures.Wav(0));
        var p = Player();
        var n = new Counts(p);
        p.LoadSongAudio(SongFixtures.Song("bad", vocals));
        Assert.True(w.Host.RunUntilReal(() => n.errors > 0));
        w.Host.Step(30);
        Assert.Equal(1, n.errors);
        Assert.Equal(0, n.completed);
    }

    /// <summary>
    /// "both" exists in the two places and must resolve to the storage folder, while "packed"
    /// exists only in the package and is found there. An unknown name and one that climbs out of
    /// the folder with ".." give null.
    /// </summary>
    [Fact]
    public void Files_come_from_the_storage_folder_first_then_the_package()
    {
        using var w = new TestWorld();
        var package = Path.Combine(w.Dir, "package");
        Directory.CreateDirectory(Path.Combine(package, "MusicData"));
        File.WriteAllBytes(Path.Combine(package, "MusicData", "both.mp3"), SongFixtures.Wav(0.1));
        File.WriteAllBytes(Path.Combine(package, "MusicData", "packed.mp3"), SongFixtures.Wav(0.1));
        Assets.Root = package;
        Track(w, "both", SongFixtures.Wav(0.1));

        Assert.Equal(w.Folder.ResolvePath("MusicData/both.mp3"), MusicPlayer.FindTrackFile("both"));
        Assert.Equal(Path.Combine(package, "MusicData", "packed.mp3"), MusicPlayer.FindTrackFile("packed"));
        Assert.Null(MusicPlayer.FindTrackFile("nowhere"));
        Assert.Null(MusicPlayer.FindTrackFile("../escape"));
    }

    [Fact]
    public void Volume_speed_and_seek_address_the_right_tracks()
    {
        using var w = new TestWorld();
        var p = Player();
        w.Host.Step();
        // The song has no vocals although a voices clip is set below. That is why ChangeTime moves
        // only the instrumental and the voices stay at 0.
        p.song = SongFixtures.Song("solo", hasVocal: false);
        // Two seconds of stereo samples, so the seek to 1.25 s lies inside the clip.
        p.instSource!.Clip = AudioClip.Create("i", new float[44100 * 2 * 2]);
        p.voicesSource!.Clip = AudioClip.Create("v", new float[44100 * 2 * 2]);
        // The first argument selects the voices track, so the instrumental keeps its full volume.
        p.SetVolume(true, 0);
        Assert.Equal(0, p.voicesSource.Volume);
        Assert.Equal(1, p.instSource.Volume);
        p.ChangePlaybackSpeed(1.5f);
        Assert.Equal(1.5f, p.voicesSource.Pitch);
        p.ChangeTime(1.25f);
        Assert.Equal(1.25f, p.GetTime(), 3);
        Assert.Equal(0f, p.voicesSource.Time);
        p.Dispose();
        Assert.Null(p.instSource.Clip);
    }
}
