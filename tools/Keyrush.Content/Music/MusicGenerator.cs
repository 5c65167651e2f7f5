/*
 * Generates all music content under one root folder and fails if any check finds a problem. Run
 * first clears earlier output, then makes the songs in parallel, followed by effects and dialogue,
 * and finally reads the written files back for checking. MakeSong composes, renders, charts and
 * encodes one song, comparing the chart times with the onsets found in the rendered voices.
 * DecodedSyncCheck repeats the peak checks on the encoded files and the sync check on one song.
 * Findings gather in a shared thread-safe bag, so one run reports them together.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Keyrush.Content.Music;

/// <summary>Catalogue, songs, charts, sounds and dialogue.</summary>
public static class MusicGenerator
{
    /// <summary>The song whose encoded voices are decoded again to check sync after the encoder.</summary>
    public const string DecodeCheckSong = "mira-vox_paper-lanterns";

    public const int InstKbps = 96, VoicesKbps = 64;
    public const double SyncToleranceMs = 5.0;
    /// <summary>
    /// Exclusive limit: a peak of exactly 0.9 already counts as a problem.
    /// </summary>
    public const float ClipLimit = 0.9f;

    /// <summary>
    /// Notes and Sync have one slot per difficulty, indexed by the enum's value.
    /// </summary>
    sealed record SongReport(string Id, double Seconds, int[] Notes, Onsets.SyncResult[] Sync, float PeakInst, float PeakVoices, double RmsInst, double ElapsedSec);

    public static void Run(string contentRoot)
    {
        var clock = Stopwatch.StartNew();
        // Must come before anything is written, because it deletes every file that IsOurs
        // recognises.
        Prepare(contentRoot);
        var problems = new ConcurrentBag<string>();

        File.WriteAllText(Path.Combine(contentRoot, "SongData.json"), Catalogue.SongDataJson());
        Console.WriteLine($"music: catalogue of {Catalogue.Songs.Count} songs written");

        var reports = new ConcurrentBag<SongReport>();
        int done = 0;
        // Songs finish in any order, so the shared bags are concurrent and the progress number
        // comes from an atomic increment. The number k counts finished songs and is not the
        // position in the catalogue.
        Parallel.ForEach(Catalogue.Songs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, song =>
        {
            var r = MakeSong(contentRoot, song, problems);
            reports.Add(r);
            int k = Interlocked.Increment(ref done);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "music: [{0,2}/{1}] {2,-28} {3,5:0.0} s  notes e/n/h {4}/{5}/{6}  sync max {7:0.00} ms  peak {8:0.000}/{9:0.000}  ({10:0.0} s)",
                k, Catalogue.Songs.Count, song.Id, r.Seconds, r.Notes[0], r.Notes[1], r.Notes[2],
                r.Sync.Max(x => x.MaxErrorMs), r.PeakInst, r.PeakVoices, r.ElapsedSec));
        });

        Effects.Run(contentRoot, problems);
        Console.WriteLine("music: effects, menu music and bg_music_data written");
        Dialogue.Run(contentRoot);
        Console.WriteLine("music: dialogue written");

        // Reads back the MP3 files of both the songs and the effects step, so it has to follow
        // them.
        DecodedSyncCheck(contentRoot, problems);

        foreach (var p in ContentChecks.Verify(contentRoot)) problems.Add(p);

        // The overall mean is an average of averages, so each chart weighs the same however many
        // notes it has. Max and Average throw on an empty sequence, so the catalogue needs at
        // least one song.
        var all = reports.ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "music: sync over {0} chart notes: {1} within {2} ms of a rendered onset, worst {3:0.00} ms, mean {4:0.00} ms; loudest instrumental peak {5:0.000}, voices {6:0.000}",
            all.Sum(r => r.Sync.Sum(s => s.Notes)), all.Sum(r => r.Sync.Sum(s => s.Matched)), SyncToleranceMs,
            all.Max(r => r.Sync.Max(s => s.MaxErrorMs)), all.Average(r => r.Sync.Average(s => s.MeanErrorMs)),
            all.Max(r => r.PeakInst), all.Max(r => r.PeakVoices)));
        long bytes = Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Where(f => IsOurs(contentRoot, f)).Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "music: {0:0.0} MB written in {1:0.0} s", bytes / 1048576.0, clock.Elapsed.TotalSeconds));
        // The files stay on disk when checks fail; only the exception marks the run as failed.
        // Sorting makes the messages come out in a stable order, which the bag filled by several
        // threads does not give.
        if (!problems.IsEmpty)
        {
            foreach (var p in problems.OrderBy(p => p, StringComparer.Ordinal)) Console.Error.WriteLine("music check: " + p);
            throw new InvalidOperationException($"{problems.Count} music content check(s) failed");
        }
        Console.WriteLine("music: all checks passed");
    }

    /// <summary>
    /// Decides both what Prepare deletes and what the size total counts, so a new kind of output
    /// has to be added here. Everything below MusicData, Level and Audio counts, but in maps only
    /// names ending in "Dialogue.txt", so other files there survive. Backslashes are replaced so
    /// that the prefixes also match on Windows.
    /// </summary>
    static bool IsOurs(string root, string file)
    {
        string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        return rel.StartsWith("MusicData/") || rel.StartsWith("Level/") || rel.StartsWith("Audio/") || rel == "SongData.json"
               || rel == "bg_music_data.json" || (rel.StartsWith("maps/") && rel.EndsWith("Dialogue.txt"));
    }

    /// <summary>Removes what an earlier run of this generator made, so no stale file survives.</summary>
    static void Prepare(string root)
    {
        Directory.CreateDirectory(root);
        // ToList completes the search before the first deletion, so the folder is not changed
        // while it is being enumerated.
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => IsOurs(root, f)).ToList()) File.Delete(f);
        foreach (var d in new[] { "MusicData", "Level", "Audio", "maps" }) Directory.CreateDirectory(Path.Combine(root, d));
    }

    /// <summary>
    /// Runs on several threads at once, one song each. Songs write to file names built from their
    /// own id, so ids must be unique.
    /// </summary>
    static SongReport MakeSong(string root, SongSpec song, ConcurrentBag<string> problems)
    {
        var t0 = Stopwatch.StartNew();
        var score = Composer.Compose(song);
        var audio = Renderer.Render(song, score);

        var notes = new int[3];
        var sync = new Onsets.SyncResult[3];
        // Detected once from the rendered voices and reused for all three difficulties.
        var onsets = Onsets.Detect(audio.Voices);
        foreach (Difficulty d in Enum.GetValues<Difficulty>())
        {
            var groups = Charts.Groups(song, score, d);
            string text = Charts.Write(song, score, groups);
            File.WriteAllText(Path.Combine(root, "Level", Charts.FileName(song.Id, d) + ".json"), text);
            notes[(int)d] = groups.Count;
            // Chart times do not include the renderer's grid offset, so it is added to put them on
            // the same time axis as the onsets.
            var r = Onsets.Check(groups.Select(g => g.Time + Renderer.GridOffset).ToList(), onsets, SyncToleranceMs);
            sync[(int)d] = r;
            if (r.Matched != r.Notes)
                problems.Add($"{song.Id} {d}: {r.Notes - r.Matched} of {r.Notes} chart notes are not on a rendered onset (worst {r.MaxErrorMs:0.0} ms)");
            // Only the hard chart must cover every sung onset; the easier ones may leave some out
            // without a report.
            if (d == Difficulty.Hard && r.UnmatchedOnsets > 0)
                problems.Add($"{song.Id}: {r.UnmatchedOnsets} sung onsets have no note in the hard chart");
        }

        float peakInst = Synth.Peak(audio.InstL, audio.InstR), peakVoices = Synth.Peak(audio.Voices);
        if (peakInst >= ClipLimit) problems.Add($"{song.Id}: instrumental peak {peakInst:0.000}");
        if (peakVoices >= ClipLimit) problems.Add($"{song.Id}: voices peak {peakVoices:0.000}");
        if (song.HasVocal)
        {
            // Two stems can each pass and still be too loud together: 0.5 plus 0.5 gives 1.0. The
            // sum is therefore checked sample by sample on both sides, which needs instrumental
            // channels at least as long as the voices.
            float sum = 0;
            for (int i = 0; i < audio.Voices.Length; i++)
                sum = Math.Max(sum, Math.Max(Math.Abs(audio.InstL[i] + audio.Voices[i]), Math.Abs(audio.InstR[i] + audio.Voices[i])));
            if (sum >= ClipLimit) problems.Add($"{song.Id}: instrumental and voices together peak at {sum:0.000}");
        }

        string dir = Path.Combine(root, "MusicData");
        // A song with vocals becomes two files, stereo "_Inst" and mono "_Voices"; one without
        // becomes a single file under its plain id. DecodedSyncCheck builds the same names again.
        if (song.HasVocal)
        {
            AudioFiles.EncodeMp3(Path.Combine(dir, song.Id + "_Inst.mp3"), InstKbps, audio.InstL, audio.InstR);
            AudioFiles.EncodeMp3(Path.Combine(dir, song.Id + "_Voices.mp3"), VoicesKbps, audio.Voices);
        }
        else
        {
            AudioFiles.EncodeMp3(Path.Combine(dir, song.Id + ".mp3"), InstKbps, audio.InstL, audio.InstR);
        }
        return new SongReport(song.Id, audio.InstL.Length / (double)Synth.Rate, notes, sync, peakInst, peakVoices,
            Synth.Rms(audio.InstL, audio.InstR), t0.Elapsed.TotalSeconds);
    }

    /// <summary>Decodes one song's encoded tracks again and checks the hard chart against the
    /// decoded voices (the decoder honours the encoder delay, so onsets must stay put).</summary>
    static void DecodedSyncCheck(string root, ConcurrentBag<string> problems)
    {
        // Every encoded track, and each pair of stems played together: decoded peaks must stay below the clipping limit.
        var peaks = new ConcurrentBag<(string what, float peak)>();
        var par = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEach(Catalogue.Songs, par, s =>
        {
            string dir = Path.Combine(root, "MusicData");
            // Without vocals there is just one track and no sum to test, so the song ends here.
            if (!s.HasVocal) { peaks.Add((s.Id + ".mp3", AudioFiles.DecodeMp3(Path.Combine(dir, s.Id + ".mp3")).Max(c => Synth.Peak(c)))); return; }
            var inst = AudioFiles.DecodeMp3(Path.Combine(dir, s.Id + "_Inst.mp3"));
            var voc = AudioFiles.DecodeMp3(Path.Combine(dir, s.Id + "_Voices.mp3"))[0];
            peaks.Add((s.Id + "_Inst.mp3", inst.Max(c => Synth.Peak(c))));
            peaks.Add((s.Id + "_Voices.mp3", Synth.Peak(voc)));
            float sum = 0;
            // The decoded stems may differ in length, so only the part they share is added up.
            for (int i = 0; i < Math.Min(voc.Length, inst[0].Length); i++)
                sum = Math.Max(sum, Math.Max(Math.Abs(inst[0][i] + voc[i]), Math.Abs(inst[1][i] + voc[i])));
            peaks.Add((s.Id + " inst+voices", sum));
        });
        foreach (var f in Directory.GetFiles(Path.Combine(root, "Audio"), "*.mp3"))
            peaks.Add((Path.GetFileName(f), AudioFiles.DecodeMp3(f).Max(c => Synth.Peak(c))));
        // The label tells the two kinds of entry apart: names ending in ".mp3" are single tracks,
        // the rest are stem sums. First throws on an empty sequence, so at least one song must
        // have vocals.
        var worstTrack = peaks.Where(p => p.what.EndsWith(".mp3")).OrderByDescending(p => p.peak).First();
        var worstSum = peaks.Where(p => !p.what.EndsWith(".mp3")).OrderByDescending(p => p.peak).First();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "music: decoded peaks: highest track {0:0.000} ({1}), highest stems played together {2:0.000} ({3})",
            worstTrack.peak, worstTrack.what, worstSum.peak, worstSum.what));
        foreach (var (what, peak) in peaks) if (peak >= ClipLimit) problems.Add($"decoded {what}: peak {peak:0.000}");

        // The chosen song must be in the catalogue and have vocals, as its "_Voices" file is read
        // below.
        var song = Catalogue.Songs.First(s => s.Id == DecodeCheckSong);
        // The score is composed anew instead of being kept from MakeSong, so this check relies on
        // Compose giving the same result for the same song.
        var score = Composer.Compose(song);
        var groups = Charts.Groups(song, score, Difficulty.Hard);
        var voices = AudioFiles.DecodeMp3(Path.Combine(root, "MusicData", song.Id + "_Voices.mp3"))[0];
        var inst = AudioFiles.DecodeMp3(Path.Combine(root, "MusicData", song.Id + "_Inst.mp3"));
        var r = Onsets.Check(groups.Select(g => g.Time + Renderer.GridOffset).ToList(), Onsets.Detect(voices), SyncToleranceMs);
        float pv = Synth.Peak(voices), pi = Synth.Peak(inst);
        // The expected length is only printed next to the decoded one for comparison; a difference
        // does not count as a problem.
        int expected = Renderer.LengthOf(score);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "music: decoded {0}: {1}/{2} hard notes on an onset, worst {3:0.00} ms, mean {4:0.00} ms; decoded peaks inst {5:0.000} voices {6:0.000}; length {7} samples (rendered {8})",
            song.Id, r.Matched, r.Notes, r.MaxErrorMs, r.MeanErrorMs, pi, pv, voices.Length, expected));
        if (r.Matched != r.Notes) problems.Add($"decoded {song.Id}: {r.Notes - r.Matched} notes off their onsets (worst {r.MaxErrorMs:0.0} ms)");
        if (pv >= ClipLimit || pi >= ClipLimit) problems.Add($"decoded {song.Id}: peak {Math.Max(pv, pi):0.000}");
    }
}
