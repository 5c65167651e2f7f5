/*
 * Keeps typed settings in a dictionary and mirrors them to one JSON file when a folder is given.
 * Construction loads the file section by section, setters change only memory and mark it dirty,
 * and Save turns a snapshot into text and writes it if anything changed. Two locks share the work:
 * one guards the values and flags, the other puts whole saves in sequence. A file that cannot be
 * used is moved aside before anything is written over its name, and Save refuses to write while
 * that move fails.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Keyrush.Engine.Core;
using Keyrush.Engine.Serialization;

namespace Keyrush.Engine.Storage;

/// <summary>
/// The settings store. Without a folder it lives in memory only (tests); with a folder it is one JSON file
/// ("settings.json") loaded at construction and written atomically by <see cref="Save"/>.
///
/// File layout: <c>{"version":1,"ints":{...},"floats":{...},"strings":{...}}</c>; the section keeps
/// each value's type. A file that cannot be read or parsed is moved aside as
/// "settings.corrupt-&lt;timestamp&gt;.json" and the store starts empty; a file that parses but holds
/// unreadable values keeps every readable value and is copied aside unchanged. Either way a warning is
/// logged and the player's progress is never silently overwritten.
/// </summary>
public sealed class SettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";
    /// <summary>
    /// Written by Serialize. Load knows the key but does not compare its value, so raising the
    /// number alone changes nothing when an older file is read.
    /// </summary>
    const int FormatVersion = 1;

    enum Kind : byte { Int, Float, String }

    /// <summary>
    /// One stored value with a tag saying which field is meaningful. The default entry is tagged
    /// Int with value 0, so it cannot be told from a real zero.
    /// </summary>
    readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Entry(int value) { Kind = Kind.Int; Int = value; Float = 0; Text = null; }
        public Entry(float value) { Kind = Kind.Float; Int = 0; Float = value; Text = null; }
        public Entry(string value) { Kind = Kind.String; Int = 0; Float = 0; Text = value; }
    }

    /// <summary>
    /// Guards values, dirty and unsafeToOverwrite once the store is constructed. Save takes
    /// writeGate first and this lock inside it; taking them in the opposite order could deadlock.
    /// </summary>
    readonly object gate = new();
    // Held from the snapshot to the end of its write, so saves reach the disk in the order they were
    // taken: a slow save can never put older values over a newer one.
    readonly object writeGate = new();
    /// <summary>
    /// Keys are compared exactly, so "Volume" and "volume" are two settings.
    /// </summary>
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly StorageFolder? folder;
    /// <summary>
    /// Used only for the time stamp in the name of a file kept aside.
    /// </summary>
    readonly Func<DateTime> clock;
    /// <summary>
    /// True while memory holds changes that have not reached the file. Load fills values directly
    /// and leaves this false, so saving straight after a load writes nothing.
    /// </summary>
    bool dirty;
    // Set when the file on disk could not be read nor moved aside: saving over it would lose it.
    string? unsafeToOverwrite;

    /// <summary>Name of the backing file inside the folder.</summary>
    public string FileName { get; }

    /// <summary>Where the unreadable file found at load was kept, or null.</summary>
    public string? KeptAsideAs { get; private set; }

    /// <summary>An in-memory store; <see cref="Save"/> does nothing and succeeds.</summary>
    public SettingsStore()
    {
        FileName = DefaultFileName;
        clock = () => DateTime.UtcNow;
    }

    /// <summary>A store backed by <paramref name="fileName"/> in <paramref name="folder"/>, loaded now.</summary>
    public SettingsStore(StorageFolder folder, string fileName = DefaultFileName, Func<DateTime>? utcClock = null)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
        FileName = fileName;
        clock = utcClock ?? (() => DateTime.UtcNow);
        folder.ResolvePath(fileName); // refuse a bad name now rather than at the first save
        // Must come last: loading uses the folder, the file name and, for a bad file, the clock.
        // It takes no lock because no other thread can hold this instance yet.
        Load();
    }

    public bool IsPersistent => folder != null;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(value));
    public void SetFloat(string key, float value) => Put(key, new Entry(value));
    /// <summary>
    /// Null is stored as an empty string, which lets GetString return the text of a String entry
    /// without a null check.
    /// </summary>
    public void SetString(string key, string value) => Put(key, new Entry(value ?? ""));

    /// <summary>
    /// Replaces the whole entry, type included: after SetFloat on a key that held an integer,
    /// GetInt on it returns the default. The store becomes dirty even when the new value equals the
    /// old one.
    /// </summary>
    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = entry;
            dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // Removing an absent key leaves the store clean, so it does not cause a write.
        lock (gate)
            if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            // The count has to be tested before Clear, or removing existing values would go
            // unnoticed by Save.
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    /// <summary>Keys in the store (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        // Copied inside the lock, because a live key collection would break if another thread
        // changed the store while the caller walked through it.
        get { lock (gate) return values.Keys.ToArray(); }
    }

    public bool Save()
    {
        if (folder == null) return true;
        lock (writeGate) return SaveLocked(folder);
    }

    bool SaveLocked(StorageFolder folder)
    {
        string text;
        lock (gate)
        {
            // With no changes there is nothing to write, so this succeeds even if the unreadable
            // file is still in place.
            if (!dirty) return true;
            // Load could not move the unreadable file, so the move is tried again now that there
            // is something to write. If it fails again, dirty stays true and a later Save makes
            // another attempt.
            if (unsafeToOverwrite != null && !TryKeepAside(move: true, out _))
            {
                Log.Error("Settings not saved: \"" + FileName + "\" could not be read at start and could not be kept aside (" + unsafeToOverwrite + ").");
                return false;
            }
            unsafeToOverwrite = null;
            // Only the snapshot is taken under this lock; the disk write follows outside it, so
            // getters and setters do not wait for the disk.
            text = Serialize();
            // Cleared before the write, not after it. A value set while the write is running marks
            // the store dirty again and is picked up by the next Save.
            dirty = false;
        }
        try
        {
            folder.WriteText(FileName, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The snapshot did not reach the disk, so the next Save must try again even if no
            // setter is called in between.
            lock (gate) dirty = true;
            Log.Error("Settings not saved to \"" + FileName + "\": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Must be called with gate held, since it walks the live dictionary.
    /// </summary>
    string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, e) in values)
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[key] = e.Int; break;
                case Kind.Float:
                    // JSON has no form for NaN and the infinities; they travel as text.
                    floats[key] = float.IsFinite(e.Float) ? JsonValue.Create(e.Float) : JsonValue.Create(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: strings[key] = e.Text; break;
            }
        }
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["ints"] = ints,
            ["floats"] = floats,
            ["strings"] = strings,
        };
        return Json.Write(root);
    }

    void Load()
    {
        string text;
        try
        {
            // A missing file is the normal first run: the store starts empty without a warning.
            if (!folder!.Exists(FileName)) return;
            text = folder.ReadText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings file \"" + FileName + "\" could not be read (" + e.Message + "); starting on defaults.");
            // If the file cannot be moved, the reason is remembered, and SaveLocked will not write
            // until a move succeeds.
            if (!TryKeepAside(move: true, out _)) unsafeToOverwrite = e.Message;
            return;
        }

        JsonNode? root;
        try
        {
            root = Json.Parse(text);
        }
        catch (JsonParseException e)
        {
            Log.Warning("Settings file \"" + FileName + "\" is corrupt (" + e.Message + "); starting on defaults.");
            if (!TryKeepAside(move: true, out _)) unsafeToOverwrite = e.Message;
            return;
        }
        // A file holding just null, a number or an array is valid JSON but has no sections to
        // read, so it is treated like a corrupt one.
        if (root is not JsonObject obj)
        {
            Log.Warning("Settings file \"" + FileName + "\" does not hold an object; starting on defaults.");
            if (!TryKeepAside(move: true, out _)) unsafeToOverwrite = "not an object";
            return;
        }

        var bad = new List<string>();
        ReadSection(obj, "ints", Kind.Int, bad);
        ReadSection(obj, "floats", Kind.Float, bad);
        ReadSection(obj, "strings", Kind.String, bad);
        // Unknown top-level keys count as unreadable because Serialize writes only the four known
        // ones. The copy made below preserves them when a later save drops them.
        foreach (var (key, _) in obj)
            if (key is not ("version" or "ints" or "floats" or "strings")) bad.Add(key);

        if (bad.Count > 0)
        {
            // Copied rather than moved, since the file is still usable and stays the current one
            // until a save replaces it. A failed copy does not block saving; the warning then just
            // names no copy.
            TryKeepAside(move: false, out string? copy);
            Log.Warning("Settings file \"" + FileName + "\" holds " + bad.Count + " unreadable value(s) (" + string.Join(", ", bad.Take(10))
                + "); the rest were loaded" + (copy != null ? "; the file was copied to \"" + copy + "\"." : "."));
        }
    }

    void ReadSection(JsonObject root, string section, Kind kind, List<string> bad)
    {
        // An absent or null section counts as empty, not as an error.
        if (!root.TryGetPropertyValue(section, out var node) || node == null) return;
        if (node is not JsonObject obj)
        {
            // The section as a whole is reported under its name, and the other sections are still
            // read.
            bad.Add(section);
            return;
        }
        foreach (var (key, value) in obj)
        {
            // Sections are read as ints, floats, strings, so a key found in two of them ends up
            // with the value from the later one.
            if (TryReadValue(value, kind, out var entry)) values[key] = entry;
            else bad.Add(section + "." + key);
        }
    }

    static bool TryReadValue(JsonNode? node, Kind kind, out Entry entry)
    {
        entry = default;
        if (node is not JsonValue value) return false;
        var valueKind = value.GetValueKind();
        switch (kind)
        {
            case Kind.Int:
                if (valueKind != System.Text.Json.JsonValueKind.Number) return false;
                // Read as a wider integer first so the range can be checked: 3000000000 fits a
                // long but not an int, and is reported as unreadable instead of wrapping round.
                if (value.TryGetValue(out long l))
                {
                    if (l < int.MinValue || l > int.MaxValue) return false;
                    entry = new Entry((int)l);
                    return true;
                }
                return false;
            case Kind.Float:
                if (valueKind == System.Text.Json.JsonValueKind.Number)
                {
                    double d = node.AsDouble();
                    // A finite number such as 1e39 is too large for a float and would turn into
                    // infinity in the cast, so it is refused.
                    if (Math.Abs(d) > float.MaxValue) return false;
                    entry = new Entry((float)d);
                    return true;
                }
                // Text is accepted only for NaN and the infinities, matching what Serialize
                // writes. The text "1.5" parses as a float but is finite, so it is refused.
                if (valueKind == System.Text.Json.JsonValueKind.String
                    && float.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    && !float.IsFinite(f))
                {
                    entry = new Entry(f);
                    return true;
                }
                return false;
            default:
                if (valueKind != System.Text.Json.JsonValueKind.String) return false;
                entry = new Entry(value.GetValue<string>());
                return true;
        }
    }

    /// <summary>
    /// Moves or copies the settings file to a free name beside it and reports whether that worked.
    /// The listed IO errors become a false result, so each caller decides what a failure means. The
    /// name and KeptAsideAs are set only after the file operation has succeeded.
    /// </summary>
    bool TryKeepAside(bool move, out string? asideName)
    {
        asideName = null;
        string stem = Path.GetFileNameWithoutExtension(FileName);
        string ext = Path.GetExtension(FileName);
        // Keeps the new name in the same subfolder as the settings file, with "/" as separator
        // whatever the platform returns.
        string dir = Path.GetDirectoryName(FileName.TrimStart('/'))?.Replace('\\', '/') ?? "";
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (int n = 0; n < 1000; n++)
            {
                // The first try has no number. If a file was already kept in the same second, the
                // next tries add "-1", "-2" and so on before the extension.
                string candidate = (dir.Length > 0 ? dir + "/" : "") + stem + ".corrupt-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ext;
                if (folder!.Exists(candidate)) continue;
                if (move) folder.Move(FileName, candidate);
                else folder.Copy(FileName, candidate);
                asideName = candidate;
                KeptAsideAs = candidate;
                Log.Warning("Unreadable settings file kept as \"" + candidate + "\".");
                return true;
            }
            Log.Error("Could not find a free name to keep the unreadable settings file aside.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep the unreadable settings file aside: " + e.Message);
            return false;
        }
    }
}
