using System.Diagnostics;
using StbImageSharp;

namespace Keyrush.Desktop.Tests.Demo;

/// <summary>Runs the built program with --demo in a real window (under the virtual display the test script starts).</summary>
public class DemoProgramTests
{
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)] // KEYRUSH_CONTENT points at an empty folder: logged, labels still drawn
    public void DemoRendersAndSavesANonBlankScreenshot(bool withContent)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run under xvfb-run (scripts/test.sh does)");
        var program = ProgramPath(out var repo);
        if (withContent)
            Skip.IfNot(File.Exists(Path.Combine(repo, "content", "SongData.json")), "content/ is not generated: run scripts/content.sh");
        var tmp = Path.Combine(Path.GetTempPath(), "keyrush-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            string? contentDir = null;
            if (!withContent)
            {
                contentDir = Path.Combine(tmp, "no-content");
                Directory.CreateDirectory(contentDir);
            }
            var shot = Path.Combine(tmp, "demo.png");
            var (code, output) = RunProgram(program, contentDir, "--demo", "--frames", "120", "--screenshot", shot, "--data-dir", tmp);
            Assert.True(code == 0, "exit code " + code + "\n" + output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.Contains("Scene loaded: Demo", output);
            Assert.DoesNotContain("[error]", output);
            if (!withContent) Assert.Contains("Anim/remy", output);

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
            // text, panels and (with content) the singer: many colours over a good share of the window
            Assert.True(colours.Count >= (withContent ? 200 : 30), "only " + colours.Count + " distinct colours");
            Assert.True(differing > d.Length / 4 / 10, "fewer than 10% of the pixels differ from the corner");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    /// <summary>The desktop program built beside this test assembly's configuration.</summary>
    static string ProgramPath(out string repo)
    {
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx"))) continue;
            repo = dir.FullName;
            var dll = Path.Combine(dir.FullName, "src", "Keyrush.Desktop", "bin", configuration, tfm, "Keyrush.dll");
            Skip.IfNot(File.Exists(dll), "the desktop program is not built: " + dll);
            return dll;
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    static (int code, string output) RunProgram(string dll, string? contentDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (contentDir != null) psi.Environment["KEYRUSH_CONTENT"] = contentDir;
        else psi.Environment.Remove("KEYRUSH_CONTENT");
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
