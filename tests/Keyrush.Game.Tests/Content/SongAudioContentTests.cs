/*
 * Measures each song's tracks and compares them with its charts. The fixture is built once for the
 * test class: it loads the charts one after another, since that loader changes the static
 * Assets.Root, then decodes the audio in parallel and stores one SongAudio per id. The tests only
 * read those records through Get. A missing or undecodable track is recorded as data, so it fails
 * only the tests of its own song, whereas a chart that does not load throws in the constructor and
 * fails the whole class.
 */
using static System.FormattableString;
using System.Collections.Concurrent;
using Keyrush.Engine.Audio;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Menus;

namespace Keyrush.Game.Tests.Content;

/// <summary>
/// Decodes every song's audio once, in parallel, with the engine's decoder, and keeps only measures
/// (the samples of one song's voices are too many to keep for all of them).
/// </summary>
public sealed class SongAudioFixture
{
    /// <summary>Chart times sound in the audio this much later (the game's two note-timing offsets).</summary>
    public const double SyncOffset = 0.225;
    /// <summary>Notes checked against the voices per chart.</summary>
    const int NotesPerChart = 12;

    /// <summary>
    /// Samples and Peak are 0 when Loaded is false, so Exists and Loaded must be checked before the
    /// measures mean anything.
    /// </summary>
    public sealed record Track(string File, bool Exists, Mp3Header Header, bool Loaded, string? Error, int Samples, float Peak)
    {
        public double Seconds => Samples / (double)AudioClip.SampleRate;
    }

    /// <summary>A chart note and the onset found in the voices near its expected time (null: none).</summary>
    public sealed record NoteOnset(LevelController.Difficulty Difficulty, double ChartTime, double? OnsetTime)
    {
        /// <summary>
        /// Positive when the voice comes in late. A note at chart time 10.000 s is expected at
        /// 10.225 s of audio, so an onset at 10.228 s gives +3 ms.
        /// </summary>
        public double? ErrorMs => OnsetTime is { } o ? (o - (ChartTime + SyncOffset)) * 1000 : null;
    }

    /// <summary>
    /// PeakTogether stays 0 unless both tracks decoded. LastNoteEnd is in chart time, so SyncOffset
    /// must be added before comparing it with a track's length.
    /// </summary>
    public sealed record SongAudio(string Id, IReadOnlyList<Track> Tracks, float PeakTogether, double LastNoteEnd, IReadOnlyList<NoteOnset> Onsets);

    readonly Dictionary<string, SongAudio> songs = new(StringComparer.Ordinal);

    /// <summary>
    /// Covers chart loading as well as decoding, and stays zero when the content is absent.
    /// </summary>
    public TimeSpan DecodeTime { get; }

    public SongAudioFixture()
    {
        if (!ShippedContent.IsPresent) return;   // every test then fails with the generation hint
        var started = DateTime.UtcNow;
        // Charts go through the game's loader on this thread; the workers only decode and measure.
        var work = new List<(string id, string[] files, double lastEnd, List<(LevelController.Difficulty, double)> notes)>();
        foreach (var song in ShippedContent.Catalogue.listSong)
        {
            var charts = Enum.GetValues<LevelController.Difficulty>().ToDictionary(d => d, d => ChartContentTests.Load(song.id, d));
            // The latest end over all difficulties, as they share the same audio. DefaultIfEmpty
            // keeps Max from throwing when the charts hold no notes.
            double lastEnd = charts.Values.SelectMany(c => c.segments).SelectMany(s => s.notes).SelectMany(r => r)
                .Select(g => (double)g.startTime + g.length).DefaultIfEmpty(0).Max();
            var notes = new List<(LevelController.Difficulty, double)>();
            if (song.hasVocal)
                foreach (var (d, chart) in charts)
                {
                    var times = chart.segments.SelectMany(s => s.notes).Select(r => (double)r[0].startTime).ToList();
                    // Spreads the picks evenly from the first row to the last: with 100 rows the
                    // indexes are 0, 9, 18 and so on up to 99. With fewer than 12 rows some are
                    // picked more than once, and a chart without rows adds nothing.
                    for (int k = 0; k < NotesPerChart && times.Count > 0; k++)
                        notes.Add((d, times[(int)((long)k * (times.Count - 1) / Math.Max(1, NotesPerChart - 1))]));
                }
            // The instrumental comes first, and the loop below adds one Track per name even on
            // failure, so the test can rely on Tracks[0] and Tracks[1].
            var files = song.hasVocal ? new[] { song.getInstFileName(), song.getVoicesFileName() } : new[] { song.getInstFileName() };
            work.Add((song.id, files, lastEnd, notes));
        }

        var results = new ConcurrentDictionary<string, SongAudio>(StringComparer.Ordinal);
        // Each worker reads its own work item, fills local lists and writes one result under its
        // song's id; the concurrent dictionary is the only thing they write in common.
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, w =>
        {
            var tracks = new List<Track>();
            float[]? inst = null, voices = null;
            foreach (var name in w.files)
            {
                string rel = "MusicData/" + name + ".mp3";
                string path = Path.Combine(ShippedContent.RootPath, "MusicData", name + ".mp3");
                if (!File.Exists(path)) { tracks.Add(new Track(rel, false, default, false, "missing", 0, 0)); continue; }
                var header = Mp3Header.Read(File.ReadAllBytes(path));
                var clip = AudioClip.LoadFromFile(path);
                if (!clip.IsLoaded) { tracks.Add(new Track(rel, true, header, false, clip.Error, 0, 0)); continue; }
                var data = ClipSamples.Interleaved(clip);
                tracks.Add(new Track(rel, true, header, true, null, clip.Samples, ClipSamples.Peak(data)));
                // The name's ending decides the role. A voices file named otherwise would be taken
                // for the instrumental, leaving no onsets and no combined peak.
                if (name.EndsWith("_Voices", StringComparison.Ordinal)) voices = data; else inst = data;
            }
            float together = 0;
            // Adds the tracks value by value over their common length, since two tracks that are
            // fine alone can clip together: 0.6 + 0.5 gives 1.1.
            if (inst != null && voices != null)
                for (int i = 0; i < Math.Min(inst.Length, voices.Length); i++) together = Math.Max(together, Math.Abs(inst[i] + voices[i]));
            var onsets = new List<NoteOnset>();
            if (voices != null)
            {
                // The samples are interleaved in pairs, so the left channel is every second value:
                // entry i comes from index 2 * i.
                var left = new float[voices.Length / 2];
                for (int i = 0; i < left.Length; i++) left[i] = voices[2 * i];
                var finder = new OnsetFinder(left);
                foreach (var (d, t) in w.notes) onsets.Add(new NoteOnset(d, t, finder.Find(t + SyncOffset)));
            }
            results[w.id] = new SongAudio(w.id, tracks, together, w.lastEnd, onsets);
        });
        // Copied once all workers have finished; from here on the plain dictionary is only read.
        foreach (var (id, audio) in results) songs[id] = audio;
        DecodeTime = DateTime.UtcNow - started;
    }

    public SongAudio Get(string id)
    {
        // Reading Root first makes absent content fail with the generation hint instead of the
        // misleading message below.
        _ = ShippedContent.Root;
        Assert.True(songs.TryGetValue(id, out var audio), Invariant($"{id}: not in SongData.json, so its audio was not decoded"));
        return audio!;
    }
}

/// <summary>Every song's audio decoded by the engine: format, lengths, levels and sync with the charts.</summary>
public class SongAudioContentTests(SongAudioFixture audio, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<SongAudioFixture>
{
    const double MinSeconds = 60, MaxSeconds = 120;
    /// <summary>How far apart the two tracks of a song may end.</summary>
    const double LengthToleranceMs = 5;
    const double SyncToleranceMs = 5;

    public static TheoryData<string> Songs() => ShippedContent.SongRows();

    [Theory]
    [MemberData(nameof(Songs))]
    public void SongAudioDecodesAtOneRateAndLengthWithoutClipping(string id)
    {
        var song = ShippedContent.Song(id);
        var a = audio.Get(id);
        output.WriteLine(Invariant($"all songs decoded in {audio.DecodeTime.TotalSeconds:0.0} s"));
        // Must come first: the code below takes Tracks[1] whenever the song has vocals.
        Assert.Equal(song.hasVocal ? 2 : 1, a.Tracks.Count);
        foreach (var t in a.Tracks)
        {
            Assert.True(t.Exists, Invariant($"{id}: {t.File} is missing"));
            Assert.True(t.Loaded, Invariant($"{id}: {t.File} does not decode: {t.Error}"));
            Assert.True(t.Header.Valid && t.Header.MpegVersion == 1 && t.Header.Layer == 3, Invariant($"{id}: {t.File} is not MPEG-1 layer III"));
            Assert.True(t.Header.SampleRate == AudioClip.SampleRate, Invariant($"{id}: {t.File} is at {t.Header.SampleRate} Hz"));
            Assert.InRange(t.Seconds, MinSeconds, MaxSeconds);
            // Full scale itself counts as clipping, so a peak of exactly 1 fails.
            Assert.True(t.Peak < 1f, Invariant($"{id}: {t.File} clips (peak {t.Peak:0.000})"));
            Assert.True(t.Peak > 0.05f, Invariant($"{id}: {t.File} is nearly silent (peak {t.Peak:0.000})"));
        }
        var inst = a.Tracks[0];
        Assert.True(inst.Header.Channels == 2 && inst.Header.JointStereo, Invariant($"{id}: {inst.File} is not joint stereo"));
        if (song.hasVocal)
        {
            var voices = a.Tracks[1];
            Assert.True(voices.Header.Channels == 1, Invariant($"{id}: {voices.File} is not mono"));
            Assert.True(voices.Header.SampleRate == inst.Header.SampleRate, Invariant($"{id}: the tracks are at {inst.Header.SampleRate} and {voices.Header.SampleRate} Hz"));
            double apartMs = Math.Abs(inst.Seconds - voices.Seconds) * 1000;
            Assert.True(apartMs <= LengthToleranceMs, Invariant($"{id}: the tracks last {inst.Seconds:0.000} s and {voices.Seconds:0.000} s"));
            Assert.True(a.PeakTogether < 1f, Invariant($"{id}: the two tracks played together clip (peak {a.PeakTogether:0.000})"));
        }
        // Moves the last note's end into audio time: a chart ending at 80.000 s needs an
        // instrumental longer than 80.225 s.
        double lastSounds = a.LastNoteEnd + SongAudioFixture.SyncOffset;
        Assert.True(lastSounds < inst.Seconds, Invariant($"{id}: the last note ends at {lastSounds:0.000} s of audio, after the audio ({inst.Seconds:0.000} s)"));
    }

    public static TheoryData<string, LevelController.Difficulty> VocalCharts()
    {
        var rows = new TheoryData<string, LevelController.Difficulty>();
        // Songs without vocals have no voices to measure; before content/ exists every song stands here and fails with the hint.
        var ids = ShippedContent.IsPresent
            ? ShippedContent.Catalogue.listSong.Where(s => s.hasVocal).Select(s => s.id)
            : ShippedContent.SongIds;
        foreach (var id in ids)
            foreach (var d in Enum.GetValues<LevelController.Difficulty>())
                rows.Add(id, d);
        return rows;
    }

    [Theory]
    [MemberData(nameof(VocalCharts))]
    public void ChartNotesSitOnVoiceOnsets(string id, LevelController.Difficulty d)
    {
        var song = ShippedContent.Song(id);
        Assert.True(song.hasVocal, Invariant($"{id} has no voices track"));
        var notes = audio.Get(id).Onsets.Where(o => o.Difficulty == d).ToList();
        // Without this, a song whose voices did not decode would have nothing to compare and would
        // pass.
        Assert.NotEmpty(notes);
        // Lists every checked note before the assertion, so the output also shows the ones that
        // fit.
        foreach (var n in notes)
            output.WriteLine(Invariant($"{n.ChartTime,9:0.0000} s  onset error {(n.ErrorMs is { } e ? e.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms" : "none")}"));
        // A note with no onset counts as off, and so does one that is too early: -5.2 ms fails
        // just as +5.2 ms does, while exactly 5 ms passes.
        var off = notes.Where(n => n.ErrorMs is not { } e || Math.Abs(e) > SyncToleranceMs).ToList();
        Assert.True(off.Count == 0, Invariant($"{LevelChart.GetChartName(song.getFileId(), d)}: {off.Count} of {notes.Count} notes are not on a voice onset at chart time + {SongAudioFixture.SyncOffset} s: ")
            + string.Join(", ", off.Select(n => Invariant($"{n.ChartTime:0.000} s ({(n.ErrorMs is { } e ? e.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms" : "no onset")})"))));
    }
}
