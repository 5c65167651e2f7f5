/*
 * Runs the desktop program as a separate process and checks what a user or script would see: exit
 * code, output, log file and screenshot. One test lets a short run finish, one interrupts a run
 * that is far from its screenshot, and one passes an unknown option. The exit codes expected are 0
 * for success, 1 for a run without its promised screenshot and 2 for a bad command line. The tests
 * that open a window skip when there is no display.
 */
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
            // For 540 x 960 this asks for more than 5,184 pixels unlike the corner, a low bar
            // meant only to rule out an empty window.
            Assert.True(differing > pixels / 100, "fewer than 1% of the pixels differ from the corner");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void ARunStoppedBeforeItsScreenshotReportsFailure()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run under xvfb-run (scripts/test.sh does)");
        Skip.If(!OperatingSystem.IsLinux(), "sends an interrupt signal with kill");
        var tmp = Path.Combine(Path.GetTempPath(), "keyrush-stop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // So many frames cannot be drawn before the interrupt arrives, so the screenshot is
            // still due when the program stops.
            foreach (var a in new[] { ProgramRun.ProgramPath(), "--frames", "10000000", "--screenshot", Path.Combine(tmp, "never.png"), "--data-dir", tmp })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            var output = new System.Text.StringBuilder();
            // Set from the output handler once the title screen is logged. Interrupting earlier
            // would test the startup and not a running game.
            var running = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                // The two output handlers can run at the same time on different threads, and
                // StringBuilder is not thread-safe, so both append under this lock.
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("Scene loaded: Home", StringComparison.Ordinal)) running.Set();
            };
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            Assert.True(running.Wait(TimeSpan.FromMinutes(2)), "the title screen never loaded\n" + output);
            var kill = new System.Diagnostics.ProcessStartInfo("kill") { UseShellExecute = false };
            // An interrupt lets the program shut down by itself and report the missing screenshot.
            // Process.Kill would end it before it could do either.
            kill.ArgumentList.Add("-INT");
            kill.ArgumentList.Add(p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            System.Diagnostics.Process.Start(kill)!.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the program did not stop");
            // The wait with a time limit can return before the last output lines are handled. This
            // one without a limit also waits for both streams to end, which the check on the text
            // below needs.
            p.WaitForExit();
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("no screenshot was saved", output.ToString());
            Assert.False(File.Exists(Path.Combine(tmp, "never.png")));
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs no display, because the arguments are refused before a window is made. It can still
    /// skip, since ProgramPath skips when the program is not built.
    /// </summary>
    [SkippableFact]
    public void UnknownFlagIsReportedWithoutOpeningAWindow()
    {
        var (code, output) = ProgramRun.Run(ProgramRun.ProgramPath(), "--no-such-flag");
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--no-such-flag'", output);
    }
}
