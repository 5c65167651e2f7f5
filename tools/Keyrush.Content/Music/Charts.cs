namespace Keyrush.Content.Music;

public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>One note group of a chart (one falling note).</summary>
public sealed record ChartGroup(double Time, int Lane, bool PlayerSection, bool IsLong, double Length, double SizeY, SungNote Note);

/// <summary>
/// Charts from the score. Chart times are grid times: a note at "start_time" t sounds in the audio
/// at t + <see cref="Renderer.GridOffset"/>, which is when the game shows it on the tap line.
/// </summary>
public static class Charts
{
    public const double BaseSpeed = 8.0;     // the game's base note speed (world units per second)
    public const double BaseSize = 1.6;      // drawn size of a short note
    public const double LongThreshold = 2.8; // a note this tall or taller is a long note
    public const double EasyMinGap = 0.33;

    public static string FileName(string id, Difficulty d) => d switch
    {
        Difficulty.Easy => id + "-easy",
        Difficulty.Hard => id + "-hard",
        _ => id,
    };

    public static double SpeedMultiple(SongSpec s, Difficulty d) => d switch
    {
        Difficulty.Easy => s.SpeedEasy,
        Difficulty.Hard => s.SpeedHard,
        _ => s.Speed,
    };

    /// <summary>The sung notes a difficulty keeps: easy thins the core notes and drops chords,
    /// normal adds the off-beats and a few chords, hard keeps every sung note.</summary>
    public static List<SungNote> Select(Score s, Difficulty d)
    {
        var mains = s.Sung.Where(n => n.Main == null).OrderBy(n => n.Beat).ToList();
        var kept = new List<SungNote>();
        if (d == Difficulty.Easy)
        {
            double last = double.NegativeInfinity;
            foreach (var n in mains)
            {
                if (n.Tier != Tier.Core) continue;
                double t = n.OnsetSec(s.BeatSec);
                if (t - last < EasyMinGap - 1e-9) continue;
                kept.Add(n);
                last = t;
            }
            return kept;
        }
        var set = new HashSet<SungNote>();
        foreach (var n in mains) if (d == Difficulty.Hard || n.Tier <= Tier.Normal) { kept.Add(n); set.Add(n); }
        foreach (var n in s.Sung)
            if (n.Main != null && set.Contains(n.Main) && (d == Difficulty.Hard || n.Tier <= Tier.Normal)) kept.Add(n);
        return kept;
    }

    public static List<ChartGroup> Groups(SongSpec song, Score s, Difficulty d)
    {
        double speed = BaseSpeed * SpeedMultiple(song, d);
        var groups = new List<ChartGroup>();
        foreach (var n in Select(s, d))
        {
            double t = Math.Round(n.OnsetSec(s.BeatSec), 4);
            // Long notes: drawn height = length x note speed (the game's rule), at least the short size.
            double length = n.Sustain ? Math.Round(n.GateSec, 4) : 0;
            double sizeY = Math.Round(Math.Max(length * speed, BaseSize), 3);
            bool isLong = sizeY >= LongThreshold;
            if (n.Sustain && !isLong) { length = 0; sizeY = BaseSize; }
            // The game gives a group to the player when "playerSection" differs from the song's swap flag.
            groups.Add(new ChartGroup(t, n.Lane, n.Player != song.IsDataSwap, isLong, length, sizeY, n));
        }
        // Rows by time; within a row the main note first.
        return groups.OrderBy(g => g.Time).ThenBy(g => g.Note.Main == null ? 0 : 1).ThenBy(g => g.Lane).ToList();
    }

    public static List<List<ChartGroup>> Rows(List<ChartGroup> groups)
    {
        var rows = new List<List<ChartGroup>>();
        foreach (var g in groups)
        {
            if (rows.Count > 0 && Math.Abs(rows[^1][0].Time - g.Time) < 1e-6) rows[^1].Add(g);
            else rows.Add(new List<ChartGroup> { g });
        }
        return rows;
    }

    /// <summary>The chart text in the compact form the game reads (two-character codes for most keys).</summary>
    public static string Write(SongSpec song, Score s, List<ChartGroup> groups)
    {
        int end = (int)Math.Ceiling(Renderer.GridOffset + s.GridSec + Renderer.Tail);
        var j = new Json().Obj()
            .Prop("songName", song.SongName)
            .Prop("a1", song.Singer)
            .Prop("bpm", s.Bpm)
            .Prop("speed_offset", 0, 1)
            .Prop("c1", 0)
            .Prop("d1", end)
            .Prop("e1", groups.Count)
            .Key("g1").Arr().Obj()
                .Prop("b1", 0).Prop("end_time", end).Prop("speed", 1, 1).Prop("offset_time", 0).Prop("segment_name", "main")
                .Key("o1").Arr();
        int num = 0;
        foreach (var row in Rows(groups))
        {
            j.Arr();
            foreach (var g in row)
            {
                num++;
                j.Obj()
                    .Prop("p1", num)
                    .Prop("h1", g.Lane)
                    .Prop("f1", g.PlayerSection)
                    .Prop("n1", g.Length, 4)
                    .Prop("k1", g.SizeY, 3)
                    .Prop("b1", g.Time, 4)
                    .Key("o1").Arr().Obj()
                        .Prop("h1", g.Lane).Prop("b1", g.Time, 4).Prop("vol", 1, 1).Prop("n1", g.Length, 4).Prop("i1", 0, 1)
                    .EndObj().EndArr()
                    .Key("l1").Arr().EndArr()
                    .EndObj();
            }
            j.EndArr();
        }
        return j.EndArr().EndObj().EndArr().EndObj().ToString();
    }
}
