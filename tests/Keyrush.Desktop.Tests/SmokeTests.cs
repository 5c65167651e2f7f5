using System.Diagnostics;
using StbImageSharp;

namespace Keyrush.Desktop.Tests;

/// <summary>Runs the built program in a real window (under the virtual display the test script starts).</summary>
public class SmokeTests
{
    [SkippableFact]
    public void RendersFramesAndSavesANonBlankScreenshot()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run under xvfb-run (scripts/test.sh does)");
        var program = ProgramPath();
        var tmp = Path.Combine(Path.GetTempPath(), "keyrush-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            var shot = Path.Combine(tmp, "shot.png");
            var (code, output) = RunProgram(program, "--frames", "90", "--screenshot", shot, "--data-dir", tmp);
            Assert.True(code == 0, "exit code " + code + "\n" + output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.True(File.Exists(Path.Combine(tmp, "keyrush.log")), "no log file in the data folder");
            Assert.DoesNotContain("Settings could not be saved", output);
            Assert.DoesNotContain("[error]", output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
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
            Assert.True(colours.Count >= 8, "only " + colours.Count + " distinct colours");
            Assert.True(differing > d.Length / 4 / 100, "fewer than 1% of the pixels differ from the corner");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void UnknownFlagIsReportedWithoutOpeningAWindow()
    {
        var (code, output) = RunProgram(ProgramPath(), "--no-such-flag");
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--no-such-flag'", output);
    }

    /// <summary>The desktop program built beside this test assembly's configuration.</summary>
    static string ProgramPath()
    {
        var here = AppContext.BaseDirectory; // .../tests/Keyrush.Desktop.Tests/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Keyrush.Desktop", "bin", configuration, tfm, "Keyrush.dll");
            Skip.IfNot(File.Exists(dll), "the desktop program is not built: " + dll);
            return dll;
        }
        throw new InvalidOperationException("repository root not found above " + here);
    }

    static (int code, string output) RunProgram(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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
}
