/*
 * Plays each song of SongData.json at difficulties 0 to 2 with autoplay, then compares the outcome
 * with a score worked out from the chart. The expected score comes from a model of the rules kept
 * here, so a change to the scoring has to be made in it too. The attributes also serve the other
 * content tests, which they skip when SongData.json is absent.
 */
using System.Diagnostics;
using Keyrush.Engine.Content;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;
using Keyrush.Game.State;
using Xunit.Abstractions;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>A fact that is skipped, with the reason, when the generated content is missing.</summary>
public sealed class ContentFactAttribute : FactAttribute
{
    public ContentFactAttribute() { if (!GameFixture.HasContent) Skip = GameFixture.SkipReason; }
}

public sealed class ContentTheoryAttribute : TheoryAttribute
{
    public ContentTheoryAttribute() { if (!GameFixture.HasContent) Skip = GameFixture.SkipReason; }
}

public class PlayThroughTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> Songs()
    {
        // One placeholder row keeps the theory from having no data at all; the attribute skips the
        // test under the same condition.
        if (!GameFixture.HasContent) { yield return new object[] { "none", 1 }; yield break; }
        var data = SongData.FromJson(File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "SongData.json")));
        foreach (var s in data.listSong)
            for (int d = 0; d < 3; d++) yield return new object[] { s.id, d };
    }

    /// <summary>
    /// The score autoplay must reach: every player note PERFECT (the combo counts the notes touched so
    /// far), a short note scoring combo + 2 + 1 at its touch, a long note ceil(height / size) + combo + 2
    /// when its top reaches the tap line (the notes touched before then count in its combo), and the
    /// difficulty added to every note.
    /// </summary>
    static int ExpectedScore(Song song, int difficulty, out int playerNotes)
    {
        var chart = new LevelChart(song.id, LevelChart.GetChartName(song.getFileId(), (LevelController.Difficulty)difficulty));
        Assert.True(chart.isLoaded, chart.loadError);
        // Height units travelled per second: it turns a note's length into a height, and further
        // down a height back into time.
        float speed = (GameConfig.DBSPEED + chart.speedOffset) * song.getSpeedMultiple(difficulty);
        var notes = new List<(float start, float height)>();
        foreach (var seg in chart.segments)
            foreach (var row in seg.notes)
                foreach (var g in row)
                    if (g.playerSection != song.isDataSwap) notes.Add((g.startTime, MathF.Max(g.length * speed, GameConfig.DBSIZE)));
        // The combo terms below rest on start order: at index i, i notes have been touched before.
        notes.Sort((x, y) => x.start.CompareTo(y.start));
        playerNotes = notes.Count;
        int score = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            var (start, height) = notes[i];
            // The combo is i + 1 because this note counts itself. The third note at difficulty 1
            // gives 3 + 2 + 1 + 1 = 7.
            if (height < 2.8f) score += (i + 1) + 2 + 1 + difficulty;
            else
            {
                float end = start + height / speed;
                // Notes that start while this one is held raise the combo it is paid with. With
                // four started by its end, a height of 2.5 sizes and difficulty 1, it scores 3 + 4
                // + 2 + 1 = 10. The small margin keeps rounding from dropping a note that starts
                // right at the end.
                int comboAtEnd = notes.Count(n => n.start <= end + 1e-4f);
                score += (int)MathF.Ceiling(height / GameConfig.DBSIZE) + comboAtEnd + 2 + difficulty;
            }
        }
        return score;
    }

    [ContentTheory]
    [MemberData(nameof(Songs))]
    public void Every_song_plays_through_with_autoplay(string songId, int difficulty)
    {
        using var f = new GameFixture();
        var sw = Stopwatch.StartNew();
        var gc = f.Load(songId, difficulty, autoplay: true, silentAudio: true, playStartAnimations: true);
        long loadMs = sw.ElapsedMilliseconds;
        var lc = LevelController.ins!;
        var song = lc.GetCurrentSong();
        Assert.Equal(songId, song.id);
        int expected = ExpectedScore(song, difficulty, out int playerNotes);

        var judged = new List<HitQuality>();
        sw.Restart();
        int minHealth = int.MaxValue;
        int frames = 0;
        while (!gc.gGameResult!.ActiveSelf)
        {
            f.Host.Step();
            frames++;
            // Taken after each frame, because a drop that later hits refill would not show in the
            // final health.
            minHealth = Math.Min(minHealth, gc.healthBar!.health);
            Assert.NotEqual(GameState.GAME_OVER, gc.gameState);
            Assert.True(frames < 64 * 400, "the song did not end");
        }
        f.Host.Step();
        long playMs = sw.ElapsedMilliseconds;
        output.WriteLine($"{songId} d{difficulty}: load {loadMs} ms, {frames} frames in {playMs} ms, {playerNotes} player notes");

        Assert.Equal(0, gc.missCount);
        Assert.Equal(playerNotes, gc.judgedCount);
        Assert.Equal(playerNotes, gc.perfectCount);
        Assert.True(minHealth > 0);
        Assert.Equal(expected, gc.score);
        var text = gc.gGameResult.GetComponent<VexoGameResult>()!.ResultText;
        Assert.Equal(VexoGameResult.FormatResult(song.singer, song.songName, expected, expected, 0, 100f, 100f), text);
    }
}
