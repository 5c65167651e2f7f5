/*
 * Measures the real game scene without a window, using the hard chart with the most notes.
 * HeadlessSong loads that scene in autoplay over silent tracks made by SilentTracks, and its
 * callers then step the host themselves. GameplayFrameBench times steady play, ChartLoadBench
 * times only the parsing of the chart text, and SongSpeed and FrameAllocations are console reports
 * outside the benchmark runner. The running game is reached through static state, so one song must
 * be disposed before the next is created.
 */
using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Storage;
using Keyrush.Game;
using Keyrush.Game.Boot;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Bench.Gameplay;

/// <summary>A headless "Game" scene of the densest chart at hard, in autoplay, on silent copies of its tracks.</summary>
public sealed class HeadlessSong : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameController Gc;

    /// <summary>
    /// Loads each song's hard chart and keeps the highest note count. The comparison is strict, so
    /// the first song wins a tie. The song list must not be empty, and each song needs a
    /// "-hard.json" file.
    /// </summary>
    public static string DensestHardSong()
    {
        var data = SongData.FromJson(File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "SongData.json")));
        string best = data.listSong[0].id;
        int most = -1;
        foreach (var s in data.listSong)
        {
            var text = File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "Level", s.getFileId() + "-hard.json"));
            var chart = LevelChart.FromText(s.id, text);
            if (chart.numNote > most) { most = chart.numNote; best = s.id; }
        }
        return best;
    }

    public HeadlessSong(string songId, int difficulty = 2)
    {
        Host = new HeadlessHost();
        GameBoot.RegisterAll();
        GameScene.Register();
        // Set before the scene loads, so that the game finds the silent tracks instead of the
        // storage folder in use until now.
        StorageFolder.Current = new StorageFolder(SilentTracks.Folder(songId));
        Host.LoadScene(GameLaunch.Configure(songId, difficulty, true));
        Gc = GameController.THIS!;
        // Returns to the caller only once the music reports that it can start. The sleep keeps the
        // wait from spinning at full speed between steps.
        while (!Gc.musicController!.CanStartGame()) { Thread.Sleep(1); Host.Step(); }
    }

    public bool Ended => Gc.gGameResult != null && Gc.gGameResult.ActiveSelf;

    public void Dispose() => Host.Dispose();
}

/// <summary>Silent WAV copies of a song's tracks at their real lengths, as downloaded files.</summary>
public static class SilentTracks
{
    static readonly string root = Path.Combine(Path.GetTempPath(), "keyrush-bench-silent");
    const int Rate = 4000;

    public static string Folder(string songId)
    {
        string dir = Path.Combine(root, songId);
        var music = Path.Combine(dir, "MusicData");
        // An existing folder is reused as it is, so a change to Rate or to the source tracks takes
        // effect only after the folder is deleted.
        if (Directory.Exists(music)) return dir;
        Directory.CreateDirectory(music);
        foreach (var mp3 in Directory.GetFiles(Path.Combine(Assets.FindContentRoot(), "MusicData"), songId + "*.mp3"))
        {
            string name = Path.GetFileName(mp3);
            int kbps = name.EndsWith("_Voices.mp3", StringComparison.Ordinal) ? 64 : 96;
            // Derives the length from the file size, taking a constant bit rate: 1,200,000 bytes
            // at 96 kbps are 100 s, which gives 400,000 samples at 4,000 Hz.
            int samples = (int)(new FileInfo(mp3).Length * 8.0 / (kbps * 1000.0) * Rate);
            // The copy keeps its .mp3 name although its content is WAV.
            using var w = new BinaryWriter(File.Create(Path.Combine(music, name)));
            // The RIFF size leaves out its own 8 leading bytes: 4 for "WAVE", 24 for the format
            // chunk and 8 for the data header make 36, plus 2 bytes a sample.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            // Describes 16-bit mono PCM; the byte rate and block size follow from 2 bytes a sample
            // and must change with the format.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
            w.Write(new byte[samples * 2]);
        }
        return dir;
    }
}

/// <summary>
/// One gameplay frame of steady play (and what it allocates), on the densest chart at hard. The song is
/// played to 36 s first, so the pictures the singers use have been loaded once and the pools have grown;
/// 8 rounds of 256 frames then stay within the song.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12, invocationCount: 1)]
public class GameplayFrameBench
{
    HeadlessSong? song;
    const int Frames = 256;

    [GlobalSetup]
    public void Setup() => Restart();

    void Restart()
    {
        // The old song goes first, because the new one replaces the static controller and storage
        // folder.
        song?.Dispose();
        song = new HeadlessSong(HeadlessSong.DensestHardSong());
        while (song.Gc.musicController!.GetCurrentTimePlay() < 36f) song.Host.Step();
    }

    /// <summary>Every measured round is a round of play: near the song's end the song starts again (not measured).</summary>
    [IterationSetup]
    public void KeepPlaying()
    {
        // With an invocation count of 1, this check comes before every 256-frame round. A higher
        // count would let several rounds pass unchecked and could run beyond the end of the song.
        var gc = song!.Gc;
        if (gc.gameState != GameState.PLAYING || gc.musicController!.GetCurrentTimePlay() > 70f) Restart();
    }

    /// <summary>
    /// Divides the result by 256, so time and allocation are reported per frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => song!.Host.Step(Frames);

    [GlobalCleanup]
    public void Cleanup() => song?.Dispose();
}

/// <summary>Chart loading against a bare parse of the same JSON text.</summary>
[MemoryDiagnoser]
public class ChartLoadBench
{
    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        // Reads the file here, so that neither benchmark measures disk access.
        var id = HeadlessSong.DensestHardSong();
        text = File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "Level", id + "-hard.json"));
    }

    [Benchmark(Baseline = true)]
    public int BareJsonParse()
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int LevelChartLoad() => LevelChart.FromText("bench", text).numNote;
}

/// <summary>Whole songs headless, reported as a multiple of real time (run with "--song-speed").</summary>
public static class SongSpeed
{
    public static void Run()
    {
        var id = HeadlessSong.DensestHardSong();
        for (int round = 0; round < 3; round++)
        {
            using var s = new HeadlessSong(id);
            int frames = 0;
            // Process time adds up all threads, so it can exceed the elapsed time. Both clocks
            // start after the song is built, which leaves loading out.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            // The cap of 38,400 frames ends a round even if the result screen does not appear.
            while (!s.Ended && frames < 64 * 600) { s.Host.Step(); frames++; }
            sw.Stop();
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            double songSeconds = frames * HeadlessHost.FrameTime;
            Console.WriteLine($"{id} hard: {songSeconds:F1} s of play in {sw.Elapsed.TotalSeconds:F3} s ({used.TotalSeconds:F3} s CPU): "
                + $"{songSeconds / sw.Elapsed.TotalSeconds:F0}x real time, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us a frame");
        }
    }
}

/// <summary>Bytes allocated by each frame of steady play, split into frames with and without a hit (run with "--alloc").</summary>
public static class FrameAllocations
{
    public static void Run()
    {
        var id = HeadlessSong.DensestHardSong();
        using var s = new HeadlessSong(id);
        while (s.Gc.musicController!.GetCurrentTimePlay() < 36f) s.Host.Step();
        long quiet = 0, busy = 0;
        int quietFrames = 0, busyFrames = 0;
        // Counts this thread only; allocations made on other threads do not show in any of these
        // figures.
        long windowStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1024; i++)
        {
            // Prints a line at frames 64, 128 and so on up to 960, each covering the 64 frames
            // before it. The last 64 frames count only in the totals.
            if (i % 64 == 0 && i > 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine("  frames " + (i - 64) + ".." + i + ": " + (now - windowStart) / 64 + " B a frame, " + s.Gc.activeNotes.Count + " notes, pools " + s.Gc.boxSquarePool.inUseList.Count + "/" + s.Gc.boxSquarePool.freeList.Count);
                windowStart = now;
            }
            int score = s.Gc.score, passed = s.Gc.notesPassed, spawned = s.Gc.spawnedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame is quiet when score, passed notes and spawned notes are all unchanged by the
            // step.
            if (s.Gc.score == score && s.Gc.notesPassed == passed && s.Gc.spawnedCount == spawned) { quiet += used; quietFrames++; }
            else { busy += used; busyFrames++; }
        }
        // Plays 64 more frames and averages them. The calls below build on each other: each part
        // stays off once switched off, so the drop between two lines points to the part just
        // removed. The song moves on meanwhile, so the lines cover different stretches of the
        // chart.
        long Measure(string what)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            s.Host.Step(64);
            long per = (GC.GetAllocatedBytesForCurrentThread() - b) / 64;
            Console.WriteLine("  " + what + ": " + per + " B a frame");
            return per;
        }
        Measure("all");
        // Walks a copy, so that switching canvases off cannot disturb the collection being
        // enumerated.
        var canvas = Keyrush.Engine.Ui.Canvas.All.ToArray();
        foreach (var c in canvas) c.SceneObject.SetActive(false);
        Measure("without the canvas");
        var rs = s.Host.World.GetSystem<Keyrush.Engine.Rendering.RenderSystem>();
        if (rs != null) s.Host.World.RemoveSystem(rs);
        Measure("without the canvas and rendering");
        foreach (var a in EngineObject.FindObjectsOfType<Keyrush.Engine.Animation.Animator>()) a.Enabled = false;
        Measure("... and animators");
        s.Gc.Enabled = false;
        Measure("... and the game loop");
        Console.WriteLine($"{id} hard: {quietFrames} quiet frames, {(quietFrames > 0 ? quiet / quietFrames : 0)} B each; "
            + $"{busyFrames} frames with a hit, a spawn or a note leaving, {(busyFrames > 0 ? busy / busyFrames : 0)} B each");
    }
}
