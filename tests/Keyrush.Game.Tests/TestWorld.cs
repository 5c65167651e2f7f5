/*
 * Gives tests an isolated engine to run in, plus a way to run code under a chosen culture.
 * TestWorld starts a headless host, resets the static settings and points the static storage
 * folder at a new temporary directory, and Dispose undoes this. Because that state is static, two
 * worlds alive at once would share settings and the later one's folder.
 */
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.Tests;

/// <summary>A headless world with a fresh in-memory settings store and a temporary storage folder.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string Dir { get; }
    public StorageFolder Folder { get; }

    public TestWorld()
    {
        Host = new HeadlessHost();
        Settings.Reset();
        // Ten hex digits of a fresh GUID keep the folders of separate worlds apart.
        Dir = Path.Combine(Path.GetTempPath(), "keyrush-game-tests-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Dir);
        Folder = new StorageFolder(Dir);
        StorageFolder.Current = Folder;
    }

    public MemoryLogSink Log => Host.LogSink;

    public void Dispose()
    {
        Host.Dispose();
        StorageFolder.ResetCurrent();
        Settings.Reset();
        // A file still held open raises IOException; the leftover folder is tolerated so that
        // clean-up does not fail the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>A catalogue of (id, week) songs.</summary>
    public static SongData Catalogue(params (string id, int week)[] songs)
    {
        var data = new SongData();
        foreach (var (id, week) in songs)
            data.listSong.Add(new Song(id, id, "Song " + id, "Singer " + id, false, false, true, true) { week = week });
        return data;
    }
}

/// <summary>Runs a block under another culture and puts the old one back.</summary>
public static class CultureScope
{
    public static void Run(string culture, Action body)
    {
        var old = CultureInfo.CurrentCulture;
        var oldUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
