using System.Diagnostics;

namespace Keyrush.Content;

/// <summary>
/// Generates every packaged resource of the game into content/ from fixed seeds.
/// Usage: Keyrush.Content [all|music|art] [--out DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "all";
        string root = FindOutput(args);
        Directory.CreateDirectory(root);
        var clock = Stopwatch.StartNew();
        try
        {
            if (what is "all" or "music") Music.MusicGenerator.Run(root);
            if (what is "all" or "art") Art.ArtGenerator.Run(root);
            if (what is not ("all" or "music" or "art"))
            {
                Console.Error.WriteLine($"unknown target '{what}' (use all, music or art)");
                return 2;
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"content generation failed: {ex}");
            return 1;
        }
        Console.WriteLine($"content '{what}' written to {root} in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    static string FindOutput(string[] args)
    {
        int i = Array.IndexOf(args, "--out");
        if (i >= 0 && i + 1 < args.Length) return Path.GetFullPath(args[i + 1]);
        // Default: content/ beside the solution, found by walking up from the working folder.
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "content");
    }
}
