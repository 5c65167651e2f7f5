/*
 * Checks where the program keeps its data and how its log files rotate there. The folder test
 * passes in the environment lookup and the application data path, so it depends on neither the
 * machine nor its real variables. The rotation test opens and closes real log files in a temporary
 * folder.
 */
using Keyrush.Desktop;

namespace Keyrush.Desktop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/cli", "/env", "/cli")]
    [InlineData(null, "/env", "/env")]
    [InlineData("  ", "/env", "/env")]
    [InlineData(null, null, "/appdata/keyrush")]
    [InlineData(null, "", "/appdata/keyrush")]
    public void CommandLineBeatsEnvironmentBeatsAppData(string? cli, string? env, string expected)
    {
        // The lookup answers only for the expected variable name, so asking for any other name
        // yields null and fails the "/env" rows.
        var dir = DataFolder.Resolve(cli, name => name == DataFolder.EnvironmentVariable ? env : null, "/appdata");
        Assert.Equal(Path.GetFullPath(expected), dir);
    }

    [Fact]
    public void LogRotationKeepsThePreviousRuns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keyrush-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two runs more than are kept, so one must fall off the end. If three were kept, runs
            // 1 to 5 leave 5 in the current file, 4, 3 and 2 in the numbered ones, and 1 nowhere.
            for (int run = 1; run <= FileLogSink.KeptRuns + 2; run++)
            {
                using var sink = FileLogSink.Open(dir, out var error);
                Assert.NotNull(sink);
                sink!.Write(new Keyrush.Engine.Core.LogEntry(Keyrush.Engine.Core.LogLevel.Info, "run " + run, 0));
            }
            int last = FileLogSink.KeptRuns + 2;
            Assert.Contains("run " + last, File.ReadAllText(Path.Combine(dir, FileLogSink.FileName)));
            for (int n = 1; n <= FileLogSink.KeptRuns; n++)
                Assert.Contains("run " + (last - n), File.ReadAllText(Path.Combine(dir, "keyrush." + n + ".log")));
            Assert.False(File.Exists(Path.Combine(dir, "keyrush." + (FileLogSink.KeptRuns + 1) + ".log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
