/*
 * Tests how LevelController walks a catalogue of five songs in four weeks: starting, moving on and
 * back, scoring, unlocking weeks, and the debug commands that drive it. Each test opens a
 * TestWorld first and then calls Make for a controller over that catalogue. The theory tables hold
 * the starting state and the expected state side by side. Some of the state lies outside the
 * controller, in Settings, GameConfig and GameStatic's high scores, so tests seed or read it
 * there.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Menus;
using Keyrush.Game.Shell;
using Keyrush.Game.State;
using static Keyrush.Game.Menus.LevelController;

namespace Keyrush.Game.Tests.Menus;

public class LevelControllerTests
{
    // Weeks 0 .. 3: t | a1 a2 | b1 | c1
    static LevelController Make()
    {
        // currentSongId is an index into this list, not an id: t is 0, a1 is 1, a2 is 2, b1 is 3
        // and c1 is 4.
        var lc = new SceneObject("LevelController").AddComponent<LevelController>();
        lc.songData = TestWorld.Catalogue(("t", 0), ("a1", 1), ("a2", 1), ("b1", 2), ("c1", 3));
        return lc;
    }

    /// <summary>
    /// Free play looks up the id and takes over that song's week; an unknown id logs an error and
    /// starts at index 0. Story mode goes by the current week and starts at its first song, so "a2"
    /// in week 1 still gives index 1. Week 4 has no songs, so the start is refused and index and
    /// week stay as they were.
    /// </summary>
    public static TheoryData<GameMode, string, int, bool, int, int, bool> Starts => new()
    {
        // mode, song id, current week, answer, index, week after, error logged
        { GameMode.FreePlay, "b1", 0, true, 3, 2, false },
        { GameMode.FreePlay, "zz", 2, true, 0, 0, true },
        { GameMode.StoryMode, "", 2, true, 3, 2, false },
        { GameMode.StoryMode, "a2", 1, true, 1, 1, false },
        { GameMode.StoryMode, "", 4, false, 2, 4, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void StartGame(GameMode mode, string id, int week, bool answer, int index, int weekAfter, bool error)
    {
        using var w = new TestWorld();
        var lc = Make();
        lc.currentWeek = week;
        // These values differ from what a successful start leaves behind, so a field that was not
        // reset is noticed.
        lc.currentSongId = 2;
        lc.isSwapCharacter = true;
        lc.currentScore = 9;
        Assert.Equal(answer, lc.StartGame(mode, id, false));
        Assert.Equal(index, lc.currentSongId);
        Assert.Equal(weekAfter, lc.currentWeek);
        Assert.Equal(error, w.Log.Contains("Can not find level id " + id, LogLevel.Error));
        if (answer)
        {
            // weekScoreWeek becomes -1, which matches no week of the catalogue, so no week's score
            // is carried into the new run.
            Assert.Equal((0, 0, -1, mode), (lc.currentScore, lc.weekScore, lc.weekScoreWeek, lc.gameMode));
            if (mode == GameMode.StoryMode) Assert.False(lc.isSwapCharacter);
        }
        else Assert.Equal(9, lc.currentScore);
    }

    /// <summary>
    /// Only story mode outside a trial stores an unlock, and only when the finished song ends its
    /// week. The stored value stops at the last week + 1, which is 4 here, or 3 when MAXWSIGAME is
    /// 2, and a higher value such as 9 is not lowered. A null result means there is no song to go
    /// on to.
    /// </summary>
    public static TheoryData<GameMode, bool, int, int, int, int, string?, int> Nexts => new()
    {
        // mode, trial, current week, index, unlock stored, MAXWSIGAME, result id, unlock after
        { GameMode.StoryMode, false, 1, 2, 1, 100000, "b1", 2 },     // last of week 1 into week 2
        { GameMode.StoryMode, false, 0, 0, 1, 100000, "a1", 1 },     // replay week 0: nothing stored
        { GameMode.StoryMode, true, 2, 3, 1, 100000, null, 1 },      // trial of week 2 stops at its end
        { GameMode.StoryMode, true, 1, 1, 1, 100000, "a2", 1 },      // trial inside its week goes on
        { GameMode.StoryMode, false, 3, 4, 3, 100000, null, 4 },     // last song: next week unlocked
        { GameMode.StoryMode, false, 3, 4, 4, 100000, null, 4 },     // ... but never past last week + 1
        { GameMode.StoryMode, false, 3, 4, 9, 100000, null, 9 },
        { GameMode.FreePlay, false, 3, 4, 1, 100000, null, 1 },
        { GameMode.FreePlay, false, 2, 3, 0, 2, null, 0 },           // successor beyond MAXWSIGAME
        { GameMode.StoryMode, false, 2, 3, 2, 2, null, 3 },
    };

    [Theory]
    [MemberData(nameof(Nexts))]
    public void NextSong(GameMode mode, bool trial, int week, int index, int unlock, int maxWeek, string? result, int unlockAfter)
    {
        using var w = new TestWorld();
        var lc = Make();
        (lc.gameMode, lc.isTryWeek, lc.currentWeek, lc.currentSongId) = (mode, trial, week, index);
        Settings.SetInt(CurrentWeekUnlockKey, unlock);
        // The week limit is static, so it has to be in place before NextSong reads it.
        GameConfig.MAXWSIGAME = maxWeek;
        var song = lc.NextSong();
        Assert.Equal(result, song?.id);
        Assert.Equal(unlockAfter, Settings.GetInt(CurrentWeekUnlockKey));
        // The index moves on even when no song is returned: the trial row at index 3 ends at 4. At
        // the last index, 4, it stays.
        Assert.Equal(Math.Min(index + 1, 4), lc.currentSongId);
    }

    [Fact]
    public void RepeatedFinishesOfTheLastSongStopAtLastWeekPlusOne()
    {
        using var w = new TestWorld();
        var lc = Make();
        (lc.gameMode, lc.currentSongId) = (GameMode.StoryMode, 4);
        // A single call could not show the unlock creeping up; ten would take it well past 4 if
        // each one added a week.
        for (int i = 0; i < 10; i++) lc.NextSong();
        Assert.Equal(4, Settings.GetInt(CurrentWeekUnlockKey));
    }

    /// <summary>
    /// The current score sums the whole run, while the week score starts again when a song of
    /// another week is scored: 100 + 50 + 30 gives 180 in all but only 30 for week 2.
    /// </summary>
    public static TheoryData<(string id, int score)[], int, int, int, int> Scores => new()
    {
        // songs played (id, score) after StartGame, current score, week score, week, best of that week
        { new[] { ("a1", 100), ("a2", 50) }, 150, 150, 1, 150 },
        { new[] { ("a1", 100), ("a2", 50), ("b1", 30) }, 180, 30, 2, 30 },
        { new[] { ("b1", 10) }, 10, 10, 2, 10 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void AddScore((string id, int score)[] played, int current, int weekScore, int week, int bestWeek)
    {
        using var w = new TestWorld();
        var lc = Make();
        lc.StartGame(GameMode.FreePlay, played[0].id, false);
        foreach (var (id, score) in played)
        {
            // AddScore books the points on the song at currentSongId, so the index must be set
            // first. Setting it directly avoids NextSong, which may also store an unlock.
            lc.currentSongId = lc.songData!.listSong.FindIndex(s => s.id == id);
            lc.AddScore(score);
        }
        Assert.Equal((current, weekScore, week), (lc.currentScore, lc.weekScore, lc.weekScoreWeek));
        Assert.Equal(bestWeek, GameStatic.getHighScore("week-" + week));
        Assert.Equal(current, GameStatic.getHighScore("mode-story"));
        // A song's best holds its own points, not the run's total: b1 gets 30, not 180.
        Assert.Equal(played[^1].score, GameStatic.getHighScore(played[^1].id));
    }

    [Fact]
    public void WeeksBannersAndNames()
    {
        using var w = new TestWorld();
        var lc = Make();
        // Moving c1 from week 3 to 6 leaves weeks 3 to 5 empty. The name list must skip them and
        // still give one entry per week that has songs, taken from its first song, so a2 is not
        // listed.
        lc.songData!.listSong[^1].week = 6;
        // Two banners extend the 6 local weeks to 8. A banner's index is the current week minus
        // the last local week minus 1, so week 7 gives 0 and week 8 gives 1.
        LevelController.WeekBannerCount = () => 2;
        Assert.Equal(6, lc.GetMaxWeekLocal());
        Assert.Equal(8, lc.GetMaxWeek());
        lc.currentWeek = 7;
        Assert.Equal(0, lc.GetWeekBannerIndex());
        lc.currentWeek = 8;
        Assert.Equal(1, lc.GetWeekBannerIndex());
        Assert.Equal(["Singer t", "Singer a1", "Singer b1", "Singer c1"], lc.GetListWeekName());
        // The limit drops week 6 from the maximum and from the names.
        GameConfig.MAXWSIGAME = 2;
        Assert.Equal(2, lc.GetMaxWeekLocal());
        Assert.Equal(["Singer t", "Singer a1", "Singer b1"], lc.GetListWeekName());
    }

    [Fact]
    public void PreviousSongAndUnlockRule()
    {
        using var w = new TestWorld();
        var lc = Make();
        // At the first song there is nothing before it: the result is null and the index does not
        // go below 0.
        Assert.Null(lc.PreviousSong());
        Assert.Equal(0, lc.currentSongId);
        lc.currentSongId = 2;
        Assert.Equal("a1", lc.PreviousSong()!.id);
        Assert.True(lc.CanUnlockSong());
        lc.isTryWeek = true;
        Assert.False(lc.CanUnlockSong());
    }

    /// <summary>
    /// Counts the reload requests that the debug commands send to the running game.
    /// </summary>
    sealed class GameProbe : Component, IGameController
    {
        public int reloads;
        public void ReloadScene() => reloads++;
    }

    [Fact]
    public void DebugCommandsChangeTheSongAndReloadALiveGame()
    {
        using var w = new TestWorld();
        var lc = Make();
        var gs = new SceneObject("GS").AddComponent<GameStatic>();
        var game = new SceneObject("Game").AddComponent<GameProbe>();
        gs.gameController = game;
        Assert.True(DebugCommands.Execute("cl 3"));
        Assert.Equal(3, lc.currentSongId);
        DebugCommands.Execute("nl");
        // From index 3 the first "nl" reaches 4 and the second stays there, yet both reload the
        // game.
        DebugCommands.Execute("nl");
        Assert.Equal(4, lc.currentSongId);
        // "cw" takes a week and goes to its first song, index 1, where "cl" takes the index
        // itself.
        DebugCommands.Execute("cw 1");
        Assert.Equal(1, lc.currentSongId);
        DebugCommands.Execute("cli b1");
        Assert.Equal(3, lc.currentSongId);
        // One reload for each command so far: cl, nl, nl, cw and cli.
        Assert.Equal(5, game.reloads);
        DebugCommands.Execute("cli nope");
        Assert.Equal(0, lc.currentSongId);
        Assert.True(w.Log.Contains("Can not find level id nope", LogLevel.Error));
        // An unknown id falls back to index 0 but does not reload.
        Assert.Equal(5, game.reloads);
        // With the game object destroyed, a command must still change the song and not fail on the
        // dead reference.
        Component.DestroyImmediate(game.SceneObject);
        DebugCommands.Execute("cl 1");
        Assert.Equal(1, lc.currentSongId);
        Assert.False(DebugCommands.Execute("cl x"));
    }

    [Fact]
    public void SecondControllerDestroysItself()
    {
        using var w = new TestWorld();
        var first = Make();
        var second = new SceneObject("Second").AddComponent<LevelController>();
        w.Host.Step();
        // The variable was not reassigned, so this relies on the engine's == treating a destroyed
        // component as null.
        Assert.True(second == null);
        Assert.Same(first, LevelController.ins);
    }
}
