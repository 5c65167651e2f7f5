/*
 * Checks that a settings store keeps typed values across a save and a load, and that damaged files
 * and failed writes do not lose data. The disk tests write through one store and read through a
 * freshly opened one, so a value that comes back has been on disk. Each test has its own temporary
 * folder, and a fixed clock makes the names of set-aside files predictable. The log sink and the
 * Settings facade are static, so the constructor adds the sink and Dispose removes it and resets
 * the facade.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    readonly TempDir dir = new();
    readonly MemoryLogSink log = new();

    /// <summary>
    /// Filtered anew at each read, so an assertion sees what has been logged up to that point.
    /// </summary>
    List<string> warnings => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
    List<string> errors => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public SettingsStoreTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Settings.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// Formatted into set-aside names: this moment gives 20300102-030405.
    /// </summary>
    static readonly DateTime Stamp = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    SettingsStore Open(StorageFolder? folder = null) => new(folder ?? new StorageFolder(dir.Path), utcClock: () => Stamp);

    [Fact]
    public void Values_keep_their_type_across_save_and_load()
    {
        var s = Open();
        s.SetInt("high_score_s1", 1234);
        s.SetFloat("MUSIC_VOLUME_KEY", 0.3f);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("song_name_s1", "Bật mạng \"x\"");
        s.SetString("empty", "");
        s.SetInt("changed", 1);
        // A key holds one type at a time: the text replaces the int, so GetInt further down falls
        // back to 7.
        s.SetString("changed", "now text");
        s.SetInt("gone", 5);
        s.DeleteKey("gone");
        Assert.True(s.Save());

        var t = Open();
        Assert.Equal(1234, t.GetInt("high_score_s1"));
        Assert.Equal(0.3f, t.GetFloat("MUSIC_VOLUME_KEY"));
        // The default of 1 is not NaN, so a lost value would fail here.
        Assert.True(float.IsNaN(t.GetFloat("nan", 1)));
        Assert.Equal(float.NegativeInfinity, t.GetFloat("inf"));
        Assert.Equal("Bật mạng \"x\"", t.GetString("song_name_s1"));
        Assert.True(t.HasKey("empty"));
        Assert.Equal("now text", t.GetString("changed"));
        Assert.Equal(7, t.GetInt("changed", 7));
        Assert.False(t.HasKey("gone"));
        // a typed read of another type gives the default
        Assert.Equal(-1, t.GetInt("MUSIC_VOLUME_KEY", -1));
        Assert.Equal(2f, t.GetFloat("high_score_s1", 2f));
        Assert.Equal("d", t.GetString("high_score_s1", "d"));
        Assert.Empty(warnings);
        Assert.Empty(errors);

        // Checks that clearing reaches the file: a fresh store must no longer find the key.
        t.DeleteAll();
        Assert.True(t.Save());
        Assert.False(Open().HasKey("high_score_s1"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    public void Corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(dir.File("settings.json"), content);
        var s = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal("settings.corrupt-20300102-030405.json", s.KeptAsideAs);
        Assert.Equal(content, File.ReadAllText(dir.File("settings.corrupt-20300102-030405.json")));
        Assert.NotEmpty(warnings);

        s.SetInt("a", 2);
        Assert.True(s.Save());
        Assert.Equal(2, Open().GetInt("a"));
        // The later save writes settings.json and must leave the set-aside copy alone.
        Assert.Equal(content, File.ReadAllText(dir.File("settings.corrupt-20300102-030405.json")));
    }

    [Fact]
    public void Second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(dir.File("settings.json"), "{bad");
        Open();
        File.WriteAllText(dir.File("settings.json"), "{worse");
        Open();
        // The clock has not moved, so the second copy takes the suffix -1. It is listed first
        // because '-' sorts before '.' in ordinal order.
        Assert.Equal(new[] { "settings.corrupt-20300102-030405-1.json", "settings.corrupt-20300102-030405.json" }, dir.Names());
        Assert.Equal("{worse", File.ReadAllText(dir.File("settings.corrupt-20300102-030405-1.json")));
    }

    [Fact]
    public void One_unreadable_value_keeps_the_readable_ones_and_a_copy_of_the_file()
    {
        const string content = """
            {"version":1,"ints":{"player_coin":250,"bad_int":"x","frac":1.5,"huge":99999999999,"ok":-3},
             "floats":{"vol":0.5,"wrong":{}},"strings":{"name":"A","num":3},"unknown":1}
            """;
        File.WriteAllText(dir.File("settings.json"), content);
        var s = Open();
        Assert.Equal(250, s.GetInt("player_coin"));
        Assert.Equal(-3, s.GetInt("ok"));
        Assert.Equal(0.5f, s.GetFloat("vol"));
        Assert.Equal("A", s.GetString("name"));
        // Three ints fail (text, a fraction, a number past the int range), then one float, one
        // string and the unknown top-level entry: the six in the warning.
        foreach (string key in new[] { "bad_int", "frac", "huge", "wrong", "num", "unknown" }) Assert.False(s.HasKey(key), key);
        Assert.Single(warnings, w => w.Contains("6 unreadable"));
        Assert.Equal(content, File.ReadAllText(dir.File("settings.corrupt-20300102-030405.json")));
    }

    sealed class FailingRename : StorageFolder
    {
        public bool Fail = true;
        public FailingRename(string root) : base(root) { }
        protected override void ReplaceFile(string tempPath, string targetPath)
        {
            // Throws before the base call, so the target file is left as it was.
            if (Fail) throw new IOException("rename refused");
            base.ReplaceFile(tempPath, targetPath);
        }
    }

    [Fact]
    public void Failed_save_leaves_the_old_file_readable_reports_and_retries()
    {
        var first = Open();
        first.SetInt("player_coin", 100);
        Assert.True(first.Save());

        var failing = new FailingRename(dir.Path);
        var s = Open(failing);
        s.SetInt("player_coin", 200);
        Assert.False(s.Save());
        Assert.Single(errors, e => e.Contains("rename refused"));
        Assert.Equal(100, Open().GetInt("player_coin"));
        // The temporary file written before the refused rename has to be gone too.
        Assert.Equal(new[] { "settings.json" }, dir.Names());

        failing.Fail = false;
        Assert.True(s.Save()); // still dirty after the failure
        Assert.Equal(200, Open().GetInt("player_coin"));
    }

    [Fact]
    public void In_memory_store_and_facade()
    {
        var memory = new SettingsStore();
        Settings.Install(memory);
        Settings.SetInt("music", 0);
        Settings.SetFloat("timeNoteDelay", 0.25f);
        Settings.SetString("last_song_id", "s9");
        Assert.Equal(0, Settings.GetInt("music", 1));
        Assert.Equal(0.25f, Settings.GetFloat("timeNoteDelay"));
        Assert.Equal("s9", Settings.GetString("last_song_id"));
        Assert.Equal(1, Settings.GetInt("sound", 1));
        // Save succeeds although this store has no folder; the last assertion shows that nothing
        // reached the test folder.
        Assert.True(Settings.Save());
        Settings.DeleteKey("music");
        Assert.False(Settings.HasKey("music"));
        // After Reset the facade no longer reaches the installed store's values.
        Settings.Reset();
        Assert.False(Settings.HasKey("last_song_id"));
        Assert.Empty(dir.Names());
    }
}
