/*
 * Reads generated content back from disk and collects what is wrong with it as plain messages.
 * Verify hands one problems list to VerifyAll, which walks SongData.json and, for each song,
 * checks three charts and its audio, then goes on to effects, menu music, menu tune and the
 * dialogue of each week's first song. Most findings are added to the list and checking goes on,
 * but an exception ends the run with a single "check aborted" entry. The chart rules mirror
 * Charts.Groups and Charts.Write, so a change there needs a matching change here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Keyrush.Content.Music;

/// <summary>
/// Integrity checks of the generated music content: catalogue, charts (read the way the game reads
/// them: compact keys expanded by plain replacement), audio files, effects, menu tune and dialogue.
/// </summary>
public static class ContentChecks
{
    /// <summary>The game's compact chart keys, in the order it expands them.</summary>
    public static readonly (string code, string key)[] CompactKeys =
    {
        ("a1", "singer"), ("b1", "start_time"), ("c1", "min_length"), ("d1", "max_length"), ("e1", "num_note"),
        ("f1", "playerSection"), ("g1", "track_1"), ("h1", "note_id"), ("i1", "sub_size_y"), ("k1", "size_y"),
        ("l1", "extra_notes"), ("n1", "length"), ("o1", "notes"), ("p1", "num"),
    };

    /// <summary>
    /// Presence is all that is tested through this list; the values that matter are read one by one
    /// in VerifyAll.
    /// </summary>
    static readonly string[] SongFields =
    {
        "songName", "singer", "id", "fileId", "speedMultipleEasy", "speedMultiple", "speedMultipleHard", "hasVocal", "week",
        "isDataSwap", "unlock", "IsOnline", "hasSongData", "costAds", "songNameUnicode", "singerUnicode",
    };

    /// <summary>
    /// Replacement runs over the whole text, values included and case-sensitive: a title "nova1"
    /// would turn into "novsinger". CheckTokens guards against that.
    /// </summary>
    public static string Expand(string compact)
    {
        foreach (var (code, key) in CompactKeys) compact = compact.Replace(code, key, StringComparison.Ordinal);
        return compact;
    }

    /// <summary>Checks the content under <paramref name="contentRoot"/>; returns the problems found (empty when all is well).</summary>
    public static List<string> Verify(string contentRoot)
    {
        var problems = new List<string>();
        // Missing properties and wrong JSON types surface as exceptions. Problems found before one
        // are kept, but the remaining checks don't run.
        try { VerifyAll(contentRoot, problems); }
        catch (Exception e) { problems.Add("check aborted: " + e.Message); }
        return problems;
    }

    static void VerifyAll(string root, List<string> problems)
    {
        string songData = Path.Combine(root, "SongData.json");
        if (!File.Exists(songData)) { problems.Add("SongData.json is missing"); return; }
        using var doc = JsonDocument.Parse(File.ReadAllText(songData));
        var list = doc.RootElement.GetProperty("listSong");
        if (list.GetArrayLength() == 0) problems.Add("SongData.json: empty listSong");
        var firstOfWeek = new Dictionary<int, string>();
        int index = 0;
        foreach (var s in list.EnumerateArray())
        {
            // Reports a gap without stopping, so a song's missing fields are listed before a
            // GetProperty below throws on one of them.
            foreach (var f in SongFields) if (!s.TryGetProperty(f, out _)) problems.Add($"SongData.json song {index}: field {f} missing");
            string id = s.GetProperty("id").GetString() ?? "";
            // A missing, null or empty fileId falls back to id. Charts and audio are named by
            // fileId, dialogue by id.
            string fileId = s.TryGetProperty("fileId", out var fid) && !string.IsNullOrEmpty(fid.GetString()) ? fid.GetString()! : id;
            int week = s.GetProperty("week").GetInt32();
            // TryAdd keeps the first song of the week, the one whose dialogue is checked at the
            // end.
            firstOfWeek.TryAdd(week, id);
            if (index == 0 && id != "tutorial") problems.Add("SongData.json: the tutorial is not first");
            bool vocal = s.GetProperty("hasVocal").GetBoolean();
            bool unlock = s.GetProperty("unlock").GetBoolean();
            int cost = s.GetProperty("costAds").GetInt32();
            if (!unlock && (cost < 1 || cost > 3)) problems.Add($"{id}: costAds {cost} outside 1..3 for a locked song");
            string name = s.GetProperty("songName").GetString() ?? "", singer = s.GetProperty("singer").GetString() ?? "";
            if (s.GetProperty("songNameUnicode").GetString() != Catalogue.Plain(name)) problems.Add($"{id}: songNameUnicode is not the plain song name");
            // Must stay in the order Easy, Normal, Hard, because it is indexed by the numeric
            // value of Difficulty.
            var mults = new[] { s.GetProperty("speedMultipleEasy").GetDouble(), s.GetProperty("speedMultiple").GetDouble(), s.GetProperty("speedMultipleHard").GetDouble() };
            foreach (Difficulty d in Enum.GetValues<Difficulty>())
                VerifyChart(root, id, Charts.FileName(fileId, d), d, name, singer, mults[(int)d], s.GetProperty("isDataSwap").GetBoolean(), problems);
            // A vocal song has a stereo backing and a mono voice track; others have one stereo
            // file. The 55..95 s limits are wider than the composer's 62..88 s, which leaves room
            // for a length that is only estimated.
            var tracks = vocal ? new[] { (fileId + "_Inst", 2), (fileId + "_Voices", 1) } : new[] { (fileId, 2) };
            foreach (var (track, channels) in tracks) VerifyMp3(Path.Combine(root, "MusicData", track + ".mp3"), channels, 55, 95, problems);
            index++;
        }

        foreach (var name in Effects.EffectNames) VerifyWav(Path.Combine(root, "Audio", name + ".wav"), problems);
        foreach (var name in Effects.MusicNames) VerifyMp3(Path.Combine(root, "Audio", name + ".mp3"), 2, 5, 60, problems);
        VerifyTune(Path.Combine(root, "bg_music_data.json"), problems);
        foreach (var (week, id) in firstOfWeek) VerifyDialogue(Path.Combine(root, "maps", id + "Dialogue.txt"), problems);
    }

    static void VerifyChart(string root, string id, string file, Difficulty d, string songName, string singer, double mult, bool swap, List<string> problems)
    {
        string path = Path.Combine(root, "Level", file + ".json");
        string where = "Level/" + file + ".json";
        if (!File.Exists(path)) { problems.Add(where + " is missing"); return; }
        string compact = File.ReadAllText(path);
        // Must look at the compact text, since after expansion a damaged value can no longer be
        // told from a good one.
        CheckTokens(compact, where, problems);
        using var doc = JsonDocument.Parse(Expand(compact));
        var top = doc.RootElement;
        if (top.GetProperty("songName").GetString() != songName) problems.Add(where + ": songName differs from the catalogue");
        if (top.GetProperty("singer").GetString() != singer) problems.Add(where + ": singer differs from the catalogue");
        int bpm = top.GetProperty("bpm").GetInt32();
        if (bpm < 60 || bpm > 200) problems.Add($"{where}: bpm {bpm}");
        int groups = 0, players = 0, opponents = 0;
        // Declared outside the segment loop, so time order is checked across segments too.
        // Negative infinity lets the first row pass both the order and the gap test.
        double lastRow = double.NegativeInfinity;
        foreach (var seg in top.GetProperty("track_1").EnumerateArray())
        {
            foreach (var row in seg.GetProperty("notes").EnumerateArray())
            {
                // An empty row has no row[0] to take the time from, so it is reported and skipped.
                if (row.GetArrayLength() == 0) { problems.Add(where + ": empty row"); continue; }
                if (d == Difficulty.Easy && row.GetArrayLength() > 1) problems.Add($"{where}: a chord in the easy chart");
                double rowTime = row[0].GetProperty("start_time").GetDouble();
                if (rowTime <= lastRow) problems.Add($"{where}: rows not in time order at {rowTime}");
                // Chart times are rounded to four decimals, so a gap of exactly EasyMinGap can
                // come out slightly short; the 1e-3 allows for it.
                if (d == Difficulty.Easy && rowTime - lastRow < Charts.EasyMinGap - 1e-3) problems.Add($"{where}: notes {rowTime - lastRow:0.000} s apart");
                lastRow = rowTime;
                var lanes = new HashSet<int>();
                foreach (var g in row.EnumerateArray())
                {
                    groups++;
                    double t = g.GetProperty("start_time").GetDouble();
                    int lane = g.GetProperty("note_id").GetInt32();
                    double len = g.GetProperty("length").GetDouble(), size = g.GetProperty("size_y").GetDouble();
                    bool ps = g.GetProperty("playerSection").GetBoolean();
                    // Undoes the != in Charts.Groups: with swap true, a player note is stored as
                    // false, and false != true counts it as the player's again.
                    if (ps != swap) players++; else opponents++;
                    if (Math.Abs(t - rowTime) > 1e-9) problems.Add($"{where}: groups of one row at different times ({t})");
                    if (lane < 0 || lane > 3) problems.Add($"{where}: lane {lane} at {t}");
                    if (!lanes.Add(lane)) problems.Add($"{where}: two notes in lane {lane} at {t}");
                    // Same rule as Charts.Groups: at multiple 1, length 0.75 needs size 6 and
                    // length 0 needs 1.6. A length of 0.3 would need 2.4, which is under
                    // LongThreshold, so the generator writes such a note with length 0 and size
                    // 1.6. The 0.01 tolerance absorbs the rounding of the stored size.
                    double want = Math.Max(len * Charts.BaseSpeed * mult, Charts.BaseSize);
                    if (Math.Abs(size - want) > 0.01) problems.Add($"{where}: size_y {size} for length {len} (expected {want:0.000}) at {t}");
                    if (size >= Charts.LongThreshold && len <= 0) problems.Add($"{where}: long note without length at {t}");
                    var notes = g.GetProperty("notes");
                    if (notes.GetArrayLength() == 0) problems.Add($"{where}: group without notes at {t}");
                    else if (Math.Abs(notes[0].GetProperty("start_time").GetDouble() - t) > 1e-9) problems.Add($"{where}: first note not at the group's time ({t})");
                    if (g.GetProperty("extra_notes").ValueKind != JsonValueKind.Array) problems.Add($"{where}: extra_notes is not a list");
                }
            }
        }
        // Counts groups, not rows, so a two-note chord adds two.
        int numNote = top.GetProperty("num_note").GetInt32();
        if (numNote != groups) problems.Add($"{where}: num_note {numNote} but {groups} groups");
        // A chart needs notes for both sides; the tutorial may do without the opponent's.
        if (players == 0 || (id != "tutorial" && opponents == 0)) problems.Add($"{where}: {players} player and {opponents} opponent notes");
    }

    /// <summary>No number with an exponent, and no string value with a letter followed by "1"
    /// (the game's key expansion would rewrite it).</summary>
    static void CheckTokens(string compact, string where, List<string> problems)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(compact));
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                // An exponent can look like a key code: 1e10 contains "e1" and would expand to
                // 1num_note0.
                var raw = Encoding.ASCII.GetString(reader.ValueSpan);
                if (raw.Contains('e') || raw.Contains('E')) problems.Add($"{where}: number with an exponent: {raw}");
            }
            else if (reader.TokenType == JsonTokenType.String)
            {
                string raw = Encoding.UTF8.GetString(reader.ValueSpan);
                if (HasLetterOne(raw)) problems.Add($"{where}: string value \"{raw}\" holds a letter followed by 1");
            }
        }
    }

    /// <summary>
    /// Stricter than the code table: any letter before a 1 counts, so "B1" is reported although no
    /// code matches it. A 1 at the start or after a digit or space passes.
    /// </summary>
    public static bool HasLetterOne(string s)
    {
        for (int i = 1; i < s.Length; i++) if (s[i] == '1' && char.IsLetter(s[i - 1])) return true;
        return false;
    }

    static void VerifyWav(string path, List<string> problems)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path)) { problems.Add("Audio/" + name + " is missing"); return; }
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE") { problems.Add(name + ": not a WAV file"); return; }
        // These offsets hold when the format chunk directly follows the 12-byte RIFF header.
        int rate = BitConverter.ToInt32(b, 24), bits = BitConverter.ToInt16(b, 34);
        if (rate != 44100 || bits != 16) problems.Add($"{name}: {rate} Hz {bits}-bit");
        var x = AudioFiles.ReadWav(path);
        float peak = x.Max(c => Synth.Peak(c));
        // The loudest channel must stay under the clip limit, and a peak below 0.05 is reported as
        // too quiet.
        if (peak >= MusicGenerator.ClipLimit || peak < 0.05f) problems.Add($"{name}: peak {peak:0.000}");
    }

    /// <summary>Reads the first MPEG audio frame header: layer III, 44.1 kHz, channel count; and a
    /// rough length from the size and the bitrate.</summary>
    static void VerifyMp3(string path, int channels, double minSec, double maxSec, List<string> problems)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path)) { problems.Add("missing audio file " + name); return; }
        var b = File.ReadAllBytes(path);
        int p = 0;
        // Skips a leading ID3 tag. Its size uses seven bits per byte and leaves out the 10-byte
        // header: size bytes 0, 0, 2, 1 mean 2 * 128 + 1 = 257, so the audio starts at 267.
        if (b.Length > 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            p = 10 + ((b[6] & 0x7f) << 21 | (b[7] & 0x7f) << 14 | (b[8] & 0x7f) << 7 | (b[9] & 0x7f));
        if (p + 4 > b.Length || b[p] != 0xFF || (b[p + 1] & 0xE0) != 0xE0) { problems.Add(name + ": no MPEG frame at the start"); return; }
        // In the header bits, version 3 is MPEG-1, layer 1 is layer III, rate index 0 is 44.1 kHz
        // and mode 3 is mono.
        int version = (b[p + 1] >> 3) & 3, layer = (b[p + 1] >> 1) & 3, rateIdx = (b[p + 2] >> 2) & 3, mode = (b[p + 3] >> 6) & 3;
        // Kilobits per second by the four-bit index. The 0 at either end means no usable bitrate,
        // which leads to a length of 0 and so to a report.
        int[] kbpsTable = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
        if (version != 3 || layer != 1 || rateIdx != 0) { problems.Add($"{name}: not MPEG-1 layer III at 44.1 kHz"); return; }
        if ((mode == 3 ? 1 : 2) != channels) problems.Add($"{name}: {(mode == 3 ? 1 : 2)} channels, expected {channels}");
        // The first frame is the encoder's info frame; take the bitrate from the second.
        int kbps = kbpsTable[(b[p + 2] >> 4) & 15];
        // Frame size in bytes, with the division rounded down and the padding bit added: 144000 *
        // 128 / 44100 gives 417, or 418 with padding.
        int frameLen = kbps == 0 ? 0 : 144000 * kbps / 44100 + ((b[p + 2] >> 1) & 1);
        int q = p + frameLen;
        // If no sync byte is found where the second frame should be, the bitrate of the first one
        // stays.
        if (frameLen > 0 && q + 4 <= b.Length && b[q] == 0xFF) kbps = kbpsTable[(b[q + 2] >> 4) & 15];
        // Assumes one bitrate throughout: 1,200,000 bytes at 128 kbps come to 75 s.
        double sec = kbps == 0 ? 0 : (b.Length - p) * 8.0 / (kbps * 1000.0);
        if (sec < minSec || sec > maxSec) problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: about {1:0.0} s long", name, sec));
    }

    static void VerifyTune(string path, List<string> problems)
    {
        if (!File.Exists(path)) { problems.Add("bg_music_data.json is missing"); return; }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var notes = doc.RootElement.GetProperty("notes");
        if (notes.GetArrayLength() == 0) problems.Add("bg_music_data.json: no note groups");
        // The notes are a list of groups, each a list itself. An empty group passes, but a list
        // without groups is reported above.
        foreach (var g in notes.EnumerateArray())
            foreach (var n in g.EnumerateArray())
                if (n.GetProperty("note_id").ValueKind != JsonValueKind.Number || n.GetProperty("length").GetDouble() <= 0)
                    problems.Add("bg_music_data.json: bad note");
    }

    static void VerifyDialogue(string path, List<string> problems)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path)) { problems.Add("maps/" + name + " is missing"); return; }
        int player = 0, shown = 0;
        foreach (var line in File.ReadAllText(path).Split('\n'))
        {
            // Drops blank lines and the lone carriage return that splitting on \n can leave.
            if (line.Length < 4) continue;
            // The search starts at index 1, so the first character is passed over even if it is a
            // colon. The speaker is the text between it and the colon found: ":pl:Hi" gives "pl".
            int colon = line.IndexOf(':', 1);
            if (colon < 0) { problems.Add($"{name}: line without a speaker: {line}"); continue; }
            shown++;
            if (line[1..colon] == "pl") player++;
        }
        // An empty file ends up here as well, with zero lines shown.
        if (shown == 0 || player == 0) problems.Add($"{name}: {shown} lines, {player} of the player");
    }
}
