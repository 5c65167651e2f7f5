using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Game.Boot;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>A headless "Game" scene on the shipped content, with helpers to wait for the song's audio.</summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Gc { get; private set; } = null!;

    public static bool HasContent => File.Exists(Path.Combine(Assets.FindContentRoot(), "SongData.json"));
    public const string SkipReason = "content/ is absent: run scripts/content.sh";

    public GameFixture()
    {
        Host = new HeadlessHost();
        GameBoot.RegisterAll();
        GameScene.Register();
    }

    /// <summary>Builds the "Game" scene for a song and waits until its audio is ready (the count-down has begun).</summary>
    public GameController Load(string songId, int difficulty = 1, bool autoplay = true, Action? beforeLoad = null)
    {
        var first = GameLaunch.Configure(songId, difficulty, autoplay);
        beforeLoad?.Invoke();
        Host.LoadScene(first);
        Gc = GameController.THIS!;
        Assert.NotNull(Gc);
        WaitForAudio();
        return Gc;
    }

    /// <summary>Decoding runs on worker threads: frames are stepped (with short real-time pauses) until it is done.</summary>
    public void WaitForAudio()
    {
        var mc = Gc.musicController!;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!mc.CanStartGame())
        {
            Assert.True(DateTime.UtcNow < deadline, "song audio did not load");
            Thread.Sleep(2);
            Host.Step();
        }
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public void Dispose() => Host.Dispose();
}
