/*
 * Feeds the game eight-byte files in place of the tutorial's audio and checks that the failure is
 * logged, that play never begins, and that the game leaves the scene by itself.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Boot;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Tests.GameLoop;

public class LoadFailureTests
{
    [ContentFact]
    public void A_song_whose_audio_cannot_load_never_starts_shows_a_message_and_goes_back()
    {
        using var f = new GameFixture();
        string dir = Path.Combine(Path.GetTempPath(), "keyrush-broken-" + Environment.ProcessId, "MusicData");
        Directory.CreateDirectory(dir);
        foreach (var name in new[] { "tutorial_Inst.mp3", "tutorial_Voices.mp3" })
            File.WriteAllBytes(Path.Combine(dir, name), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        // The storage folder is the parent of MusicData, the same layout that SilentAudio builds.
        StorageFolder.Current = new StorageFolder(Path.GetDirectoryName(dir)!);
        // GameFixture.Load is not used here, since its wait asserts that the song becomes ready to
        // start.
        f.Host.LoadScene(GameLaunch.Configure("tutorial", 1, true));
        var gc = GameController.THIS!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!gc.SongLoadFailed)
        {
            Assert.True(DateTime.UtcNow < deadline, "the failed load was never reported");
            Thread.Sleep(2);
            f.Host.Step();
        }
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.Contains("SongAudioLoadError", StringComparison.Ordinal));
        // Up to 384 frames are checked one by one, so even a brief start of play would be caught.
        for (int i = 0; i < 64 * 6 && gc != null; i++)
        {
            Assert.NotEqual(GameState.PLAYING, gc.gameState);
            Assert.False(gc.isMusicStarted);
            f.Host.Step();
        }
        Assert.NotEqual("Game", Scenes.Active.Name);
    }
}
