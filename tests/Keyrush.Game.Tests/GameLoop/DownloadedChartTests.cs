/*
 * Plays the game loop on a song whose chart is read from a storage folder and has been damaged on
 * purpose. FolderWithChart fills a temporary folder with the song's silent tracks and an edited
 * copy of the packaged chart. The theory makes that folder the current storage before loading the
 * scene, then checks the log, the box speed and the result screen.
 */
using Keyrush.Engine.Content;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.GameLoop;

public class DownloadedChartTests
{
    const string Song = "mira-vox_paper-lanterns";

    /// <summary>A storage folder with the song's silent tracks and a downloaded chart made from the packaged one.</summary>
    static string FolderWithChart(string name, Func<string, string> edit)
    {
        // The case name and process id keep two cases, or two test processes, out of each other's
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "keyrush-chart-" + name + "-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "MusicData"));
        foreach (var src in Directory.GetFiles(Path.Combine(SilentAudio.Folder(Song), "MusicData")))
            File.Copy(src, Path.Combine(dir, "MusicData", Path.GetFileName(src)), true);
        string text = File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "Level", Song + ".json"));
        File.WriteAllText(Path.Combine(dir, Song + ".json"), edit(text));
        return dir;
    }

    [ContentTheory]
    [InlineData("truncated", "could not be read", false)]
    [InlineData("backwards-speed", "default speed", true)]
    public void A_broken_downloaded_chart_is_logged_and_the_song_still_plays_to_its_result(string kind, string logged, bool notesPlayed)
    {
        using var f = new GameFixture();
        // Half of the text is no longer complete JSON, while the other edit leaves valid JSON with
        // a negative speed. Replace needs the exact text, without a space after the colon.
        string dir = FolderWithChart(kind, text => kind == "truncated"
            ? text[..(text.Length / 2)]
            : text.Replace("\"speed_offset\":0.0", "\"speed_offset\":-100", StringComparison.Ordinal));
        StorageFolder.Current = new StorageFolder(dir);
        AdsGate.Current = new NoAds();
        f.Host.LoadScene(GameLaunch.Configure(Song, 1, true));
        var gc = f.Gc = GameController.THIS!;
        f.WaitForAudio();
        if (!gc.isAnimationDone) gc.SkipAnimation();

        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.True(gc.boxSpeed > 0);
        Assert.True(f.RunUntil(() => gc.gGameResult!.ActiveSelf, 200), "no result screen");
        Assert.Equal(notesPlayed, gc.judgedCount > 0 && gc.score > 0);
    }
}
