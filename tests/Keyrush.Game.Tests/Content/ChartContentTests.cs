/*
 * Loads every song's chart at every difficulty and checks three things: the structure of the
 * loaded notes, the spelling of the raw JSON, and that each easier chart is contained in the
 * harder one. Theory rows come from the game's static song ids, so they exist even when no content
 * does; the tests then fail through ShippedContent with its hint. Load is the common way to a
 * parsed chart, and the audio fixture calls it too. It points the static Assets.Root at the
 * shipped content and puts the old value back, so calls to it must not overlap.
 */
using static System.FormattableString;
using System.Text;
using System.Text.Json;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Menus;

namespace Keyrush.Game.Tests.Content;

/// <summary>Every shipped chart, read by the game's chart loader, at every difficulty.</summary>
public class ChartContentTests
{
    /// <summary>A note whose drawn height reaches this is a long note.</summary>
    const float LongNoteSize = 2.8f;
    /// <summary>Drawn height per held second at speed multiple 1.</summary>
    const float SizePerSecond = 8f;
    const float ShortNoteSize = 1.6f;
    /// <summary>The easy charts keep their notes at least this far apart.</summary>
    const float EasyMinGap = 0.33f;

    public static TheoryData<string, LevelController.Difficulty> Charts()
    {
        var rows = new TheoryData<string, LevelController.Difficulty>();
        foreach (var id in ShippedContent.SongIds)
            foreach (var d in Enum.GetValues<LevelController.Difficulty>())
                rows.Add(id, d);
        return rows;
    }

    public static TheoryData<string> Songs() => ShippedContent.SongRows();

    /// <summary>Loads a packaged chart the way the conductor does (no downloaded copy in the way).</summary>
    internal static LevelChart Load(string songId, LevelController.Difficulty d)
    {
        var song = ShippedContent.Song(songId);
        string root = ShippedContent.Root;
        // The world has to exist before the chart is read, because the check below counts the
        // errors that its log collected during loading.
        using var world = new TestWorld();
        // Assets.Root is static, so the old value is restored in the finally block even when an
        // assertion throws; otherwise later tests would resolve their files under the wrong root.
        var oldRoot = Assets.Root;
        try
        {
            Assets.Root = root;
            var chart = new LevelChart(song.id, LevelChart.GetChartName(song.getFileId(), d));
            Assert.True(chart.isLoaded, Invariant($"{song.id} ({d}): {chart.loadError}"));
            Assert.True(world.Log.Count(LogLevel.Error) == 0, Invariant($"{song.id} ({d}): errors logged while loading: ")
                + string.Join("; ", world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
            return chart;
        }
        finally { Assets.Root = oldRoot; }
    }

    /// <summary>
    /// Walks the rows in file order, carrying the previous row's time and a running count of
    /// groups, so that order, spacing and numbering are checked in one pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Charts))]
    public void ChartLoadsWithSortedRowsAndValidNotes(string id, LevelController.Difficulty d)
    {
        var song = ShippedContent.Song(id);
        var chart = Load(id, d);
        string where = Invariant($"{LevelChart.GetChartName(song.getFileId(), d)}");
        // The height of a long note depends on the song's speed at this difficulty, so the same
        // held time gives different size_y values from chart to chart.
        float mult = song.getSpeedMultiple((int)d);

        Assert.Equal(song.songName, chart.songName);
        Assert.Equal(song.singer, chart.singer);
        Assert.InRange(chart.bpm, 60, 200);
        var segment = Assert.Single(chart.segments);
        Assert.Equal(1f, segment.speed);
        Assert.Equal("main", segment.segmentName?.GetValue<string>());

        int groups = 0, players = 0, opponents = 0;
        // Negative infinity lets the first row pass both the order check and the easy spacing
        // check, since its distance from the previous row is infinite.
        float last = float.NegativeInfinity;
        foreach (var row in segment.notes)
        {
            Assert.True(row.Count > 0, Invariant($"{where}: an empty row after {last}"));
            float t = row[0].startTime;
            Assert.True(t > last, Invariant($"{where}: row at {t} s comes after a row at {last} s"));
            Assert.True(t >= 0, Invariant($"{where}: a row at {t} s"));
            if (d == LevelController.Difficulty.easy)
            {
                Assert.True(row.Count == 1, Invariant($"{where}: a chord at {t} s in the easy chart"));
                // The margin of 0.001 s absorbs float rounding: a gap of 0.3295 s passes, one of
                // 0.328 s fails.
                Assert.True(t - last >= EasyMinGap - 1e-3f, Invariant($"{where}: easy notes {t - last:0.000} s apart at {t} s"));
            }
            last = t;
            Assert.True(row.Count <= 2, Invariant($"{where}: {row.Count} groups at {t} s"));
            var lanes = new HashSet<int>();
            foreach (var g in row)
            {
                // Counted before the comparison, so "num" starts at 1 and runs on across rows: a
                // chord in the first row holds 1 and 2, and the next row starts at 3.
                groups++;
                string at = Invariant($"{where}: group {g.num} at {g.startTime} s");
                Assert.True(g.num == groups, Invariant($"{at}: \"num\" {g.num}, expected {groups}"));
                Assert.True(g.startTime == t, Invariant($"{at}: not at its row's time {t}"));
                Assert.True(g.noteId is >= 0 and <= 3, Invariant($"{at}: lane {g.noteId}"));
                Assert.True(lanes.Add(g.noteId), Invariant($"{at}: a second note in lane {g.noteId}"));
                // isDataSwap reverses the sides: with it set, a group whose playerSection is false
                // counts for the player.
                if (g.playerSection != song.isDataSwap) players++; else opponents++;
                // Either sign of a long note, the drawn height or a length, leads here, and then
                // both are required. At speed 1, a hold of 0.5 s must have size_y 4.0, and the
                // shortest hold that still reaches the long-note height is 2.8 / 8 = 0.35 s.
                if (g.sizeY >= LongNoteSize || g.length > 0)
                {
                    Assert.True(g.length > 0, Invariant($"{at}: a long note (size_y {g.sizeY}) without a length"));
                    Assert.True(g.sizeY >= LongNoteSize, Invariant($"{at}: held {g.length} s but size_y {g.sizeY} draws a short note"));
                    Assert.True(Math.Abs(g.sizeY - g.length * SizePerSecond * mult) < 0.01f,
                        Invariant($"{at}: size_y {g.sizeY}, expected {g.length * SizePerSecond * mult} for {g.length} s at speed {mult}"));
                }
                else Assert.True(g.sizeY == ShortNoteSize, Invariant($"{at}: short note with size_y {g.sizeY}"));
                // Each group holds exactly one note that repeats the group's own time and lane, so
                // a change to one must be made to the other.
                var note = Assert.Single(g.notes);
                Assert.True(note.startTime == g.startTime && note.noteId == g.noteId, Invariant($"{at}: its note is at {note.startTime} s in lane {note.noteId}"));
                Assert.Empty(g.extraNotes);
            }
        }
        Assert.True(chart.numNote == groups, Invariant($"{where}: num_note {chart.numNote} but {groups} groups"));
        Assert.True(players > 0, where + ": no notes for the player");
        if (id != "tutorial") Assert.True(opponents > 0, where + ": no notes for the opponent");
    }

    /// <summary>
    /// Reads the raw tokens instead of the loaded chart, because parsing would hide how a number
    /// was written: 1e2 and 100 become the same value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Charts))]
    public void ChartTextSurvivesPlainKeyExpansion(string id, LevelController.Difficulty d)
    {
        var song = ShippedContent.Song(id);
        string file = "Level/" + LevelChart.GetChartName(song.getFileId(), d) + ".json";
        var reader = new Utf8JsonReader(File.ReadAllBytes(ShippedContent.PathOf(file)));
        var problems = new List<string>();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                string raw = Encoding.ASCII.GetString(reader.ValueSpan);
                if (raw.Contains('e') || raw.Contains('E')) problems.Add("number with an exponent: " + raw);
            }
            else if (reader.TokenType == JsonTokenType.String)
            {
                // A reader that expands the compact keys by plain text replacement would rewrite "x1" inside values.
                string value = reader.GetString()!;
                // Starts at the second character because each test looks back one place. "x1" is
                // reported and "11" is not; the break limits each string to one report.
                for (int i = 1; i < value.Length; i++)
                    if (value[i] == '1' && char.IsLetter(value[i - 1])) { problems.Add(Invariant($"string \"{value}\" holds a letter followed by 1")); break; }
            }
        }
        Assert.True(problems.Count == 0, file + ": " + string.Join("; ", problems.Distinct().Take(10)));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EasierChartsAreSubsetsOfHarderOnes(string id)
    {
        // Notes are compared as value tuples, so time, lane, side and length must match exactly; a
        // note that is merely held longer in the harder chart counts as missing. The group's num
        // is left out, because it shifts as soon as a harder chart adds notes before it.
        var sets = Enum.GetValues<LevelController.Difficulty>().ToDictionary(d => d, d =>
            Load(id, d).segments.SelectMany(s => s.notes).SelectMany(r => r)
                .Select(g => (g.startTime, g.noteId, g.playerSection, g.length)).ToHashSet());
        var easy = sets[LevelController.Difficulty.easy];
        var normal = sets[LevelController.Difficulty.normal];
        var hard = sets[LevelController.Difficulty.hard];
        Assert.True(easy.IsSubsetOf(normal), Invariant($"{id}: easy notes missing from normal: {string.Join(", ", easy.Except(normal).Take(5))}"));
        Assert.True(normal.IsSubsetOf(hard), Invariant($"{id}: normal notes missing from hard: {string.Join(", ", normal.Except(hard).Take(5))}"));
        Assert.True(easy.Count <= normal.Count && normal.Count <= hard.Count);
    }
}
