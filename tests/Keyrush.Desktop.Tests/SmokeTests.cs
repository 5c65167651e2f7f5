namespace Keyrush.Desktop.Tests;

/// <summary>Runs the built program in a real window (under the virtual display the test script starts).</summary>
public class SmokeTests
{
    [SkippableFact]
    public void RendersFramesAndSavesANonBlankScreenshot()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run under xvfb-run (scripts/test.sh does)");
        var program = ProgramRun.ProgramPath();
        var tmp = Path.Combine(Path.GetTempPath(), "keyrush-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            var shot = Path.Combine(tmp, "shot.png");
            var (code, output) = ProgramRun.Run(program, "--frames", "90", "--screenshot", shot, "--data-dir", tmp);
            Assert.True(code == 0, "exit code " + code + "\n" + output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.True(File.Exists(Path.Combine(tmp, "keyrush.log")), "no log file in the data folder");
            Assert.DoesNotContain("Settings could not be saved", output);
            Assert.DoesNotContain("[error]", output);

            var (width, height, pixels, colours, differing) = ProgramRun.Screenshot(shot);
            Assert.Equal(540, width);
            Assert.Equal(960, height);
            Assert.True(colours >= 8, "only " + colours + " distinct colours");
            Assert.True(differing > pixels / 100, "fewer than 1% of the pixels differ from the corner");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void UnknownFlagIsReportedWithoutOpeningAWindow()
    {
        var (code, output) = ProgramRun.Run(ProgramRun.ProgramPath(), "--no-such-flag");
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--no-such-flag'", output);
    }
}
