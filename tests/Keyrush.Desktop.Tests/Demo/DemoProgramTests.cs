/*
 * Starts the demo as a child process, lets it draw 120 frames and save a screenshot, then judges
 * the run by exit code, log output and picture. It runs once with the generated content and once
 * with an empty content folder. ProgramRun finds and starts the program and measures the saved
 * image.
 */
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
        var program = ProgramRun.ProgramPath(out var repo);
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
            var (code, output) = ProgramRun.Run(program, env =>
            {
                // The child inherits the test's environment, so the variable is removed in the
                // content case. Otherwise a value set by the caller would redirect the program.
                if (contentDir != null) env["KEYRUSH_CONTENT"] = contentDir;
                else env.Remove("KEYRUSH_CONTENT");
            }, "--demo", "--frames", "120", "--screenshot", shot, "--data-dir", tmp);
            Assert.True(code == 0, "exit code " + code + "\n" + output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.Contains("Scene loaded: Demo", output);
            Assert.DoesNotContain("[error]", output);
            // The missing animation has to be named in the output, yet the check above forbids an
            // error entry for it.
            if (!withContent) Assert.Contains("Anim/remy", output);

            var (width, height, pixels, colours, differing) = ProgramRun.Screenshot(shot);
            Assert.Equal(540, width);
            Assert.Equal(960, height);
            // text, panels and (with content) the singer: many colours over a good share of the window
            Assert.True(colours >= (withContent ? 200 : 30), "only " + colours + " distinct colours");
            // For 540 x 960 that is more than 51,840 of 518,400 pixels, which a blank or nearly
            // blank window cannot reach.
            Assert.True(differing > pixels / 10, "fewer than 10% of the pixels differ from the corner");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }
}
