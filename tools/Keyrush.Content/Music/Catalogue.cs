/*
 * Builds the fixed list of songs once, when Catalogue is first used, and writes it out as JSON.
 * Build walks Table, takes opponent, week and title from each id, and draws prices and speeds from
 * a generator seeded by that id, so a song's numbers do not depend on its neighbours. SongDataJson
 * then reads the finished Songs list and adds search texts made by Plain.
 */
using System.Globalization;
using System.Text;

namespace Keyrush.Content.Music;

/// <summary>One built-in song: catalogue fields and the composer's settings.</summary>
public sealed record SongSpec(
    string Id, string SongName, string Singer, int Week, int Bpm, int BeatsPerBar,
    bool HasVocal, bool IsDataSwap, bool Unlock, int CostAds,
    double SpeedEasy, double Speed, double SpeedHard)
{
    /// <summary>
    /// Depends on the id alone, so renaming a song changes its seed.
    /// </summary>
    public ulong Seed => Rng.SeedOf(Id);
    public bool IsTutorial => Id == "tutorial";
}

/// <summary>The built-in catalogue in catalogue order (tutorial first).</summary>
public static class Catalogue
{
    // id, tempo, beats per bar; weeks and flags follow the catalogue document.
    static readonly (string id, int bpm, int meter, string? name)[] Table =
    {
        ("tutorial", 100, 4, "Tutorial"),
        ("mira-vox_paper-lanterns", 96, 4, null),
        ("mira-vox_neon-tide", 112, 4, null),
        ("mira-vox_small-hours", 88, 4, null),
        ("mira-vox_first-light", 120, 4, "First Light · Bình Minh"),
        ("dax-orbit_copper-sky", 124, 4, null),
        ("dax-orbit_low-gravity", 100, 4, null),
        ("dax-orbit_orbit-dance", 132, 4, null),
        ("sola-quill_ink-and-rain", 138, 3, null),
        ("sola-quill_velvet-static", 104, 4, null),
        ("sola-quill_hush-parade", 140, 4, null),
        ("bram-tusk_iron-hearth", 128, 4, null),
        ("bram-tusk_stomp-circuit", 144, 4, null),
        ("bram-tusk_ember-road", 116, 4, null),
        ("nyx-calder_moth-signal", 136, 4, null),
        ("nyx-calder_glass-harbor", 84, 4, "Glass Harbor · Bến Kính"),
        ("nyx-calder_midnight-relay", 152, 4, null),
        ("zeph-korra_wind-chime-riot", 160, 4, null),
        ("zeph-korra_kite-fever", 148, 4, null),
        ("zeph-korra_cloud-ladder", 108, 4, null),
        ("ivo-rune_last-lantern", 92, 4, null),
        ("ivo-rune_crown-of-echoes", 168, 4, null),
        ("ivo-rune_starfall-finale", 180, 4, null),
    };

    /// <summary>
    /// The position is the week number, with Lulu at 0 for the tutorial. The spelling must equal
    /// what OpponentOf makes from the id.
    /// </summary>
    static readonly string[] Opponents = { "Lulu", "Mira Vox", "Dax Orbit", "Sola Quill", "Bram Tusk", "Nyx Calder", "Zeph Korra", "Ivo Rune" };
    /// <summary>
    /// Matched by exact id here and in DataSwap; an entry that matches no song is ignored silently.
    /// </summary>
    static readonly HashSet<string> NoVocals = new() { "dax-orbit_low-gravity", "nyx-calder_glass-harbor" };
    static readonly HashSet<string> DataSwap = new() { "sola-quill_velvet-static", "ivo-rune_crown-of-echoes" };

    public const string PlayerName = "Remy";

    /// <summary>
    /// Must stay below the tables above. Static initialisers run in textual order, and Build would
    /// otherwise find them null.
    /// </summary>
    public static IReadOnlyList<SongSpec> Songs { get; } = Build();

    static List<SongSpec> Build()
    {
        var list = new List<SongSpec>();
        foreach (var (id, bpm, meter, name) in Table)
        {
            // For example, mira-vox_neon-tide gives "Mira Vox" and so week 1. An unknown opponent
            // gives -1 and stops the build.
            int week = id == "tutorial" ? 0 : Array.IndexOf(Opponents, OpponentOf(id));
            if (week < 0) throw new InvalidOperationException("no week for " + id);
            var rng = new Rng(Rng.SeedOf(id) ^ 0x5EED);
            bool unlock = week <= 1;
            double lift = week * 0.01; // later weeks run a little faster
            // Arguments are evaluated as written, so the order of the random draws is part of the
            // result: price first, for locked songs only, then the three speeds. Swapping them
            // changes the catalogue. Week 7 adds 0.07 to normal and hard speed but only 0.021 to
            // easy.
            list.Add(new SongSpec(
                id, name ?? TitleOf(id), OpponentOf(id), week, bpm, meter,
                HasVocal: !NoVocals.Contains(id), IsDataSwap: DataSwap.Contains(id), Unlock: unlock,
                CostAds: unlock ? 0 : 1 + rng.Next(3),
                SpeedEasy: Math.Round(rng.Range(0.85, 0.89) + lift * 0.3, 2),
                Speed: Math.Round(rng.Range(1.0, 1.04) + lift, 2),
                SpeedHard: Math.Round(rng.Range(1.2, 1.26) + lift, 2)));
        }
        return list;
    }

    /// <summary>
    /// Turns dax-orbit_copper-sky into "Dax Orbit". Apart from the tutorial, an id without an
    /// underscore throws here.
    /// </summary>
    static string OpponentOf(string id)
    {
        if (id == "tutorial") return "Lulu";
        string slug = id[..id.IndexOf('_')];
        return string.Join(' ', slug.Split('-').Select(Cap));
    }

    /// <summary>
    /// Used only when Table gives no name. Small words stay lower case except at the start:
    /// ink-and-rain becomes "Ink and Rain".
    /// </summary>
    static string TitleOf(string id)
    {
        string slug = id[(id.IndexOf('_') + 1)..];
        var words = slug.Split('-');
        for (int i = 0; i < words.Length; i++)
            words[i] = i > 0 && words[i] is "and" or "of" ? words[i] : Cap(words[i]);
        return string.Join(' ', words);
    }

    /// <summary>
    /// The length check covers the empty word that a doubled hyphen would produce.
    /// </summary>
    static string Cap(string w) => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..];

    /// <summary>Text without Vietnamese diacritics (for search fields).</summary>
    public static string Plain(string s)
    {
        // Decomposing splits each accented letter into a base letter and its marks, so the loop
        // can drop the marks: "Bến Kính" becomes "Ben Kinh".
        var d = s.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(d.Length);
        foreach (char c in d)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(c);
        // The letter đ has no decomposition, so it needs its own replacement.
        return sb.ToString().Normalize(NormalizationForm.FormC).Replace('đ', 'd').Replace('Đ', 'D');
    }

    /// <summary>SongData.json: the catalogue with the song record's field names.</summary>
    public static string SongDataJson()
    {
        var j = new Json().Obj().Key("listSong").Arr();
        foreach (var s in Songs)
        {
            j.Obj()
                .Prop("songName", s.SongName).Prop("singer", s.Singer).Prop("id", s.Id).Prop("fileId", s.Id)
                .Prop("speedMultipleEasy", s.SpeedEasy, 2).Prop("speedMultiple", s.Speed, 2).Prop("speedMultipleHard", s.SpeedHard, 2)
                .Prop("hasVocal", s.HasVocal).Prop("week", s.Week).Prop("isDataSwap", s.IsDataSwap)
                .Prop("unlock", s.Unlock).Prop("IsOnline", false).Prop("hasSongData", true).Prop("costAds", s.CostAds)
                .Prop("songNameUnicode", Plain(s.SongName)).Prop("singerUnicode", Plain(s.Singer))
                .EndObj();
        }
        return j.EndArr().EndObj().ToString();
    }
}
