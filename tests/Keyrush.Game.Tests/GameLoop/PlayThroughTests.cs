using System.Diagnostics;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Display;
using Xunit.Abstractions;

namespace Keyrush.Game.Tests.GameLoop;

public class PlayThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void One_song_plays_to_the_result_with_autoplay()
    {
        if (!GameFixture.HasContent) return;
        using var f = new GameFixture();
        var sw = Stopwatch.StartNew();
        var gc = f.Load("mira-vox_paper-lanterns", 1);
        output.WriteLine("load " + sw.ElapsedMilliseconds + " ms");
        sw.Restart();
        Assert.True(f.RunUntil(() => gc.gGameResult!.ActiveSelf || gc.gameState == GameState.GAME_OVER, 400));
        output.WriteLine("play " + sw.ElapsedMilliseconds + " ms");
        output.WriteLine(f.Host.LogSink.ToString());
        Assert.Equal(0, gc.missCount);
        var result = gc.gGameResult!.GetComponent<VexoGameResult>()!;
        f.Host.Step();
        output.WriteLine(result.ResultText);
    }
}
