using Keyrush.Engine.Storage;

namespace Keyrush.Game.State;

/// <summary>Saved counters of songs started and of game starts, read by the advertising gates and menus.</summary>
public static class PlayCounters
{
    public const string SongKey = "number_time_play_song";
    public const string GameKey = "number_time_play_game";

    public static int playCountSong
    {
        get => Settings.GetInt(SongKey, 0);
        set { Settings.SetInt(SongKey, value); Settings.Save(); }
    }

    public static int playCountGame
    {
        get => Settings.GetInt(GameKey, 0);
        set { Settings.SetInt(GameKey, value); Settings.Save(); }
    }

    public static void addPlayCountSong() => playCountSong = playCountSong + 1;

    public static void addPlayCountGame() => playCountGame = playCountGame + 1;
}
