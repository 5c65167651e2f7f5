/*
 * Reads a song's chart from JSON into segments, rows, groups and notes. A LevelChart gets its text
 * from FindText, which prefers a downloaded file to the packaged one, or directly through
 * FromText; both routes end in Read. Read first expands the compact keys, then takes the header
 * values, then builds the segments one at a time through ReadSegment and ReadNotes. Shape errors
 * are thrown as ChartFormatException deep in the readers and caught in Read, which hands them to
 * Fail. Callers should check isLoaded before relying on the data.
 */
using System.Text.Json.Nodes;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Serialization;
using Keyrush.Engine.Storage;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay.Charts;

/// <summary>One group of notes of a chart row (one lane hit, with its sub-notes of a hold).</summary>
public sealed class ChartGroup
{
    public int num;
    public int noteId;
    public bool playerSection;
    public float length;
    public float sizeY;
    public float startTime;
    /// <summary>The enclosing segment's speed.</summary>
    public float speed;
    public List<ChartNote> notes = new();
    /// <summary>
    /// Filled from "extra_notes"; only these notes take an offset_time from the file.
    /// </summary>
    public List<ChartNote> extraNotes = new();

    /// <summary>The value under a chart key ("num", "note_id", "playerSection", "length", "size_y",
    /// "start_time", "speed", "notes", "extra_notes"), boxed; null for any other key.</summary>
    public object? this[string key] => key switch
    {
        "num" => num,
        "note_id" => noteId,
        "playerSection" => playerSection,
        "length" => length,
        "size_y" => sizeY,
        "start_time" => startTime,
        "speed" => speed,
        "notes" => notes,
        "extra_notes" => extraNotes,
        _ => null,
    };
}

/// <summary>One segment of a chart body: timing, speed and its rows of note groups.</summary>
public sealed class ChartSegment
{
    public int startTime;
    public int endTime;
    public float speed;
    public int offsetTime;
    /// <summary>
    /// Kept as a JSON node without conversion, so the name may be of any JSON type.
    /// </summary>
    public JsonNode? segmentName;
    /// <summary>Rows in file order; each row is a list of groups.</summary>
    public List<List<ChartGroup>> notes = new();

    /// <summary>
    /// Values come back boxed in the field's own type, so a cast must match it exactly:
    /// "start_time" is an int here but a float in ChartGroup, and unboxing to the wrong one throws.
    /// "notes" returns the live list, not a copy. An unknown key gives null.
    /// </summary>
    public object? this[string key] => key switch
    {
        "start_time" => startTime,
        "end_time" => endTime,
        "speed" => speed,
        "offset_time" => offsetTime,
        "segment_name" => segmentName,
        "notes" => notes,
        _ => null,
    };
}

/// <summary>A chart text that does not have the shape of a chart.</summary>
public sealed class ChartFormatException(string message) : FormatException(message);

/// <summary>
/// The parsed chart of one song at one difficulty. Loading never throws: a fault is logged and kept in
/// <see cref="loadError"/>, <see cref="isLoaded"/> stays false, and segments completed before it stay.
/// </summary>
public sealed class LevelChart
{
    public List<ChartSegment> segments = new();
    public int maxLength;
    public float speedOffset;
    public int minLength;
    /// <summary>
    /// Taken from the file when present, otherwise the number of groups read.
    /// </summary>
    public int numNote;
    public int scoreStar1, scoreStar2, scoreStar3;
    public int bpm;
    public string songName = "";
    public string singer = "";
    public string levelId = "";

    /// <summary>True when the whole chart was found and read without a fault.</summary>
    public bool isLoaded;
    /// <summary>The fault that stopped loading ("" when none).</summary>
    public string loadError = "";

    /// <summary>The compact two-character keys and what they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, string> KeyCodes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["a1"] = "singer", ["b1"] = "start_time", ["c1"] = "min_length", ["d1"] = "max_length", ["e1"] = "num_note",
        ["f1"] = "playerSection", ["g1"] = "track_1", ["h1"] = "note_id", ["i1"] = "sub_size_y", ["k1"] = "size_y",
        ["l1"] = "extra_notes", ["n1"] = "length", ["o1"] = "notes", ["p1"] = "num",
    };

    /// <summary>
    /// Leaves isLoaded false with an empty loadError, which means nothing was read yet rather than
    /// that reading failed.
    /// </summary>
    public LevelChart() { }

    /// <summary>Loads the chart <paramref name="fileName"/>: a downloaded "&lt;name&gt;.json" in the storage
    /// folder when there is one, else the packaged "Level/&lt;name&gt;".</summary>
    public LevelChart(string levelId, string fileName)
    {
        this.levelId = levelId ?? "";
        Log.Info("Load file name " + fileName);
        string? text = FindText(fileName, out string source);
        if (text == null)
        {
            Fail("Chart not found: " + fileName);
            return;
        }
        Read(text, source);
    }

    /// <summary>Builds a chart from its text (compact or full keys).</summary>
    public static LevelChart FromText(string levelId, string text)
    {
        var chart = new LevelChart { levelId = levelId ?? "" };
        // The level id doubles as the source name in log messages, as there is no file behind the
        // text.
        chart.Read(text ?? "", levelId ?? "");
        return chart;
    }

    /// <summary>The chart name of a song's file id at a difficulty: "abc-easy", "abc", "abc-hard".</summary>
    public static string GetChartName(string fileId, LevelController.Difficulty difficulty) => difficulty switch
    {
        LevelController.Difficulty.easy => fileId + "-easy",
        LevelController.Difficulty.hard => fileId + "-hard",
        _ => fileId,
    };

    /// <summary>
    /// Returns the chart text and, in source, the place it came from for later messages. Without a
    /// storage folder, or when the name is not accepted as safe, it goes straight to the packaged
    /// chart.
    /// </summary>
    static string? FindText(string fileName, out string source)
    {
        source = fileName;
        var folder = StorageFolder.Current;
        string downloaded = "/" + fileName + ".json";
        if (folder != null && StorageFolder.IsSafeName(downloaded))
        {
            try
            {
                if (folder.Exists(downloaded))
                {
                    source = downloaded;
                    return folder.ReadText(downloaded);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A failed read is logged and not fatal: control falls through to the packaged
                // chart, and source is overwritten to match.
                Log.Error("Could not read downloaded chart " + downloaded + ": " + ex.Message);
            }
        }
        source = "Level/" + fileName;
        return Assets.LoadText(source);
    }

    void Fail(string message)
    {
        // Segments and header values already read are left in place; only the status changes.
        loadError = message;
        isLoaded = false;
        Log.Error(message);
    }

    void Read(string text, string source)
    {
        segments = new List<ChartSegment>();
        try
        {
            var root = Json.Parse(text) as JsonObject ?? throw new ChartFormatException("the chart is not a JSON object");
            // Must run before any lookup, because the code below asks for full key names only.
            ExpandKeys(root);
            minLength = root.GetInt("min_length");
            maxLength = root.GetInt("max_length");
            songName = root.GetString("songName");
            singer = root.GetString("singer");
            numNote = root.GetInt("num_note");
            bpm = root.GetInt("bpm");
            speedOffset = root.GetFloat("speed_offset");
            // The first threshold decides for all three: without it the other two also take
            // defaults, even if the file has them, so the set never mixes both sources.
            if (root.IsMissingOrNull("score_star_1"))
            {
                scoreStar1 = GameConfig.defaultScoreStar1;
                scoreStar2 = GameConfig.defaultScoreStar2;
                scoreStar3 = GameConfig.defaultScoreStar3;
            }
            else
            {
                scoreStar1 = root.GetInt("score_star_1");
                scoreStar2 = root.GetInt("score_star_2");
                scoreStar3 = root.GetInt("score_star_3");
            }
            // Tests for presence, not value, so an explicit 0 in the file is kept and not replaced
            // by a count.
            bool hasNumNote = !root.IsMissingOrNull("num_note");
            try
            {
                var track = ArrayOrEmpty(root, "track_1", "the chart");
                for (int i = 0; i < track.Count; i++)
                    segments.Add(ReadSegment(track[i] as JsonObject ?? throw new ChartFormatException("segment " + (i + 1) + " is not an object"), i + 1));
            }
            finally
            {
                // Runs in the finally block so the count also matches a partly read chart. If
                // segment 3 is faulty, the groups of segments 1 and 2 are counted, and then the
                // exception goes on to the catch below.
                if (!hasNumNote)
                {
                    numNote = CountGroups();
                    Log.Warning("Chart " + source + " has no \"num_note\"; using the number of note groups, " + numNote);
                }
            }
            // Reached only after every segment was read, so a fault anywhere in the track leaves
            // it false.
            isLoaded = true;
            loadError = "";
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            Fail("Chart " + source + " could not be read: " + ex.Message);
        }
    }

    /// <summary>
    /// Counts groups, not the notes inside them: a row of two groups adds 2, however many notes
    /// each one holds.
    /// </summary>
    int CountGroups()
    {
        int n = 0;
        foreach (var s in segments)
            foreach (var row in s.notes) n += row.Count;
        return n;
    }

    /// <summary>
    /// An absent array counts as empty, but a value of another type is an error; where only names
    /// the place in the message.
    /// </summary>
    static JsonArray ArrayOrEmpty(JsonNode node, string key, string where)
    {
        var child = node.Child(key);
        if (child == null) return new JsonArray();
        return child as JsonArray ?? throw new ChartFormatException("\"" + key + "\" of " + where + " is not an array");
    }

    /// <summary>
    /// Builds the segment completely before returning it, so a fault in any group discards the
    /// whole segment, while the ones before it stay. The index starts at 1 and serves only the
    /// messages.
    /// </summary>
    static ChartSegment ReadSegment(JsonObject seg, int index)
    {
        string where = "segment " + index;
        var s = new ChartSegment
        {
            startTime = seg.GetInt("start_time"),
            endTime = seg.GetInt("end_time"),
            speed = seg.GetFloat("speed"),
            offsetTime = seg.GetInt("offset_time"),
            segmentName = seg.Child("segment_name"),
        };
        var rows = ArrayOrEmpty(seg, "notes", where);
        for (int r = 0; r < rows.Count; r++)
        {
            var rowNode = rows[r] as JsonArray ?? throw new ChartFormatException("row " + (r + 1) + " of " + where + " is not an array");
            var row = new List<ChartGroup>(rowNode.Count);
            for (int g = 0; g < rowNode.Count; g++)
            {
                var gn = rowNode[g] as JsonObject ?? throw new ChartFormatException("group " + (g + 1) + " of row " + (r + 1) + " of " + where + " is not an object");
                // Speed is copied from the segment read above; a "speed" in the group's own JSON
                // is ignored.
                var group = new ChartGroup
                {
                    num = gn.GetInt("num"),
                    noteId = gn.GetInt("note_id"),
                    playerSection = gn.GetBool("playerSection"),
                    length = gn.GetFloat("length"),
                    sizeY = gn.GetFloat("size_y"),
                    startTime = gn.GetFloat("start_time"),
                    speed = s.speed,
                };
                ReadNotes(gn, "notes", group.notes, extra: false, where);
                ReadNotes(gn, "extra_notes", group.extraNotes, extra: true, where);
                row.Add(group);
            }
            s.notes.Add(row);
        }
        return s;
    }

    /// <summary>
    /// Appends the notes in file order. With extra false, offset_time is not read and the note gets
    /// 0, even if the file has a value.
    /// </summary>
    static void ReadNotes(JsonObject group, string key, List<ChartNote> into, bool extra, string where)
    {
        var arr = ArrayOrEmpty(group, key, "a group of " + where);
        foreach (var item in arr)
        {
            var n = item as JsonObject ?? throw new ChartFormatException("a note of " + where + " is not an object");
            into.Add(new ChartNote(n.GetInt("note_id"), n.GetFloat("vol"), n.GetFloat("start_time"), n.GetFloat("length"),
                extra ? n.GetInt("offset_time") : 0, n.GetFloat("sub_size_y")));
        }
    }

    /// <summary>Renames every object key that is exactly a compact code; values are never touched.</summary>
    internal static void ExpandKeys(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
            {
                if (obj.Count == 0) return;
                // The members are copied out first because an object cannot be changed while it is
                // enumerated. Clearing it also detaches the children, which is needed since a JSON
                // node that still has a parent cannot be assigned again.
                var members = new List<KeyValuePair<string, JsonNode?>>(obj);
                obj.Clear();
                foreach (var (key, value) in members)
                {
                    ExpandKeys(value);
                    // Adding the members back in their old order keeps the file's order, so b1
                    // with value 5 becomes start_time with value 5 in the same place. If an object
                    // has both the code and the full name, the later one overwrites the earlier.
                    // Matching is case-sensitive, and unknown keys stay as they are.
                    obj[KeyCodes.TryGetValue(key, out var full) ? full : key] = value;
                }
                break;
            }
            case JsonArray arr:
                foreach (var item in arr) ExpandKeys(item);
                break;
        }
    }
}
