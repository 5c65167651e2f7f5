using System.Diagnostics;
using StbImageSharp;

namespace Keyrush.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process and reads the screenshots it saves.</summary>
static class ProgramRun
{
    /// <summary>The desktop program built beside this test assembly's configuration.</summary>
    public static string ProgramPath() => ProgramPath(out _);

    /// <summary>The desktop program built beside this test assembly's configuration, and the repository root above it.</summary>
    public static string ProgramPath(out string repo)
    {
        var here = AppContext.BaseDirectory; // .../tests/Keyrush.Desktop.Tests/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx"))) continue;
            repo = dir.FullName;
            var dll = Path.Combine(dir.FullName, "src", "Keyrush.Desktop", "bin", configuration, tfm, "Keyrush.dll");
            Skip.IfNot(File.Exists(dll), "the desktop program is not built: " + dll);
            return dll;
        }
        throw new InvalidOperationException("repository root not found above " + here);
    }

    /// <summary>Runs the program with the environment of the tests.</summary>
    public static (int code, string output) Run(string dll, params string[] args) => Run(dll, null, args);

    /// <summary>Runs the program; <paramref name="environment"/> may adjust its environment first.</summary>
    public static (int code, string output) Run(string dll, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung window only; the run itself takes a few seconds.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Reads a saved screenshot: its size, how many distinct colours it holds and how many pixels differ
    /// from the top-left corner's colour.
    /// </summary>
    public static (int width, int height, int pixels, int colours, int differing) Screenshot(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<int>();
        int differing = 0;
        var d = image.Data;
        int first = d[0] << 16 | d[1] << 8 | d[2];
        for (int i = 0; i < d.Length; i += 4)
        {
            int rgb = d[i] << 16 | d[i + 1] << 8 | d[i + 2];
            colours.Add(rgb);
            if (rgb != first) differing++;
        }
        return (image.Width, image.Height, d.Length / 4, colours.Count, differing);
    }
}
