/*
 * Checks the parser that turns the program's arguments into launch options, using argument lines
 * written as plain text. Split cuts a line into arguments, CommandLine.Parse reads them, and the
 * result holds either options or an error. Accepts compares the whole options object, while
 * Rejects looks for a fragment of the error text and for the usage text that goes with it.
 */
using Keyrush.Desktop;

namespace Keyrush.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with the options it must produce. HARD becomes "hard", so difficulty
    /// names are matched without regard to case and stored in lower case.
    /// </summary>
    public static IEnumerable<object?[]> Accepted() => new[]
    {
        new object?[] { "", new LaunchOptions() },
        new object?[] { "--frames 90 --screenshot out/shot.png", new LaunchOptions { Frames = 90, ScreenshotPath = "out/shot.png" } },
        new object?[] { "--frames 1", new LaunchOptions { Frames = 1 } },
        new object?[] { "--data-dir /tmp/k", new LaunchOptions { DataDir = "/tmp/k" } },
        new object?[] { "--song s01 --difficulty HARD --autoplay", new LaunchOptions { SongId = "s01", Difficulty = "hard", Autoplay = true } },
        new object?[] { "--autoplay --song s01", new LaunchOptions { SongId = "s01", Autoplay = true } },
        new object?[] { "--demo --frames 5", new LaunchOptions { Demo = true, Frames = 5 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string line, LaunchOptions expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        // The comparison covers the complete options value, so an option the line leaves out must
        // keep the default of a new LaunchOptions.
        Assert.Equal(expected, r.Options);
    }

    [Theory]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("-x", "Unknown option '-x'")]
    [InlineData("song.json", "Unexpected argument 'song.json'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--frames 1e3", "not '1e3'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--frames 2 --frames 3", "more than once")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames 2 --screenshot", "--screenshot needs a file name")]
    [InlineData("--frames 2 --screenshot --demo", "--screenshot needs a file name")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--song", "--song needs a song id")]
    [InlineData("--song s --difficulty extreme", "not 'extreme'")]
    [InlineData("--difficulty easy", "--difficulty needs --song")]
    [InlineData("--autoplay", "--autoplay needs --song")]
    [InlineData("--demo --song s", "cannot be used together")]
    public void Rejects(string line, string message)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
        Assert.Contains("Usage:", r.Error);
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty argument array rather than one empty argument.
    /// There is no quoting, so a value in the test data cannot contain a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
