/*
 * Draws the whole set of game art into the content folder, then contact sheets beside it. Run
 * collects sprite and animation work as delegates, and RunAll executes each batch in parallel,
 * returning only when the batch is finished. That makes each RunAll call a barrier between steps
 * that depend on earlier output.
 */
using System.Diagnostics;

namespace Keyrush.Content.Art;

/// <summary>Characters, controllers, stages, notes and interface art.</summary>
public static class ArtGenerator
{
    public static void Run(string contentRoot)
    {
        var clock = Stopwatch.StartNew();
        Gfx.Init(contentRoot);
        var jobs = new List<Action>();
        foreach (var d in Characters.All) jobs.AddRange(CharacterSprites.Jobs(d));
        jobs.AddRange(NoteArt.Jobs());
        jobs.AddRange(Stages.Jobs());
        foreach (var d in Characters.All) { var dd = d; jobs.Add(() => CharacterAnims.Write(contentRoot, dd)); }
        jobs.Add(() => StageLayouts.WriteAll(contentRoot));
        RunAll(jobs);
        // Interface pictures reuse the note pictures drawn above.
        RunAll(UiArt.Jobs().ToList());
        Console.WriteLine($"art: {Gfx.Written.Count} sprites in {clock.Elapsed.TotalSeconds:0.0} s");

        // The sheets land next to the content root: "/work/content" gives "/work/out/art-sheets".
        string sheets = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, "out", "art-sheets");
        Directory.CreateDirectory(sheets);
        RunAll(Sheets.Jobs(sheets).ToList());
        Sheets.StageOverview(sheets);
        Console.WriteLine($"art: contact sheets in {sheets} ({clock.Elapsed.TotalSeconds:0.0} s)");
    }

    static void RunAll(List<Action> jobs)
    {
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            // Failures are queued instead of thrown, so the remaining jobs still run and one
            // exception reports them together.
            try { job(); } catch (Exception ex) { errors.Enqueue(ex); }
        });
        if (!errors.IsEmpty) throw new AggregateException("art generation failed", errors);
    }
}
