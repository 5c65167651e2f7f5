using Keyrush.Engine.Core;
using Keyrush.Game.Menus;
using Keyrush.Game.Boot;
using Keyrush.Game.State;

namespace Keyrush.Game;

/// <summary>
/// Jumping straight into a song from the command line (<c>--song ID [--difficulty] [--autoplay]</c>):
/// the selection is kept until the "Game" scene is built, which applies it to the current selection.
/// </summary>
public static class GameLaunch
{
    public sealed record Request(string SongId, int Difficulty, bool Autoplay);

    /// <summary>The launch waiting for the "Game" scene, or null.</summary>
    public static Request? Pending { get; private set; }

    static GameLaunch() => EngineStatics.Register(static () => Pending = null);

    /// <summary>
    /// Sets the song (free play), the difficulty (0 easy, 1 normal, 2 hard; others are normal) and the
    /// autoplay (the notes touch themselves) and answers the first scene to load: "Game".
    /// </summary>
    public static string Configure(string songId, int difficulty, bool autoplay)
    {
        if (difficulty < 0 || difficulty > 2) difficulty = 1;
        Pending = new Request(songId ?? "", difficulty, autoplay);
        GameConfig.isTestMode = autoplay;
        if (!Scenes.IsRegistered(GameScene.Name)) GameScene.Register();
        if (LevelController.ins != null) ApplyPending();
        return GameScene.Name;
    }

    /// <summary>Applies a waiting launch to the current selection (once).</summary>
    public static void ApplyPending()
    {
        var p = Pending;
        var lc = LevelController.ins;
        if (p == null || lc == null) return;
        Pending = null;
        lc.gameDifficultMode = (LevelController.Difficulty)p.Difficulty;
        lc.isSwapCharacter = false;
        lc.StartGame(LevelController.GameMode.FreePlay, p.SongId, false);
        GameConfig.isTestMode = p.Autoplay;
    }
}
