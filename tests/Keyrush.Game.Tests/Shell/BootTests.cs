/*
 * Runs the boot sequence on a two-song SongData.json and checks that it ends in the Home scene
 * with its services in place and one game counted. The content root and GameBoot.RegisterAll come
 * before the first scene load, since that load relies on both. Loading Main a second time then
 * shows that the services are reused.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Content;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.Shell;

public class BootTests
{
    [Fact]
    public void BootCreatesKeptServicesOnceAndCountsOneGamePerRun()
    {
        using var w = new TestWorld();
        var content = Path.Combine(w.Dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "SongData.json"), """{"listSong":[{"id":"t","week":0},{"id":"a","week":1}]}""");
        Assets.Root = content;
        GameBoot.RegisterAll();
        w.Host.LoadScene(GameBoot.FirstScene);
        w.Host.Step(6);
        Assert.Equal("Home", Scenes.Active.Name);
        Assert.NotNull(RemoteConfig.Instance);
        Assert.True(LevelController.ins != null);
        Assert.Equal(["t", "a"], LevelController.ins!.songData!.listSong.Select(s => s.id));
        Assert.True(GameStatic.ins != null);
        Assert.Same(LevelController.ins.songData, GameStatic.ins!.songData);
        Assert.Equal(1, PlayCounters.playCountGame);

        // going through "Main" again (a later return) creates nothing new and counts nothing
        var lc = LevelController.ins;
        w.Host.LoadScene("Main");
        w.Host.Step(4);
        Assert.Same(lc, LevelController.ins);
        Assert.Equal(1, PlayCounters.playCountGame);
        // Searches the live objects as well, because a second copy would not show through the
        // static ins.
        Assert.Single(Component.FindObjectsOfType<GameStatic>());
        Assert.Single(Component.FindObjectsOfType<RemoteConfig>());
    }
}
