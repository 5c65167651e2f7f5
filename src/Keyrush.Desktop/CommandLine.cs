/*
 * Turns the argument list into a LaunchOptions record, or into an error text that ends with the
 * usage lines. Parse walks the arguments once from left to right, replacing the immutable options
 * with a changed copy at each flag, and stops at the first problem. Rules that involve two flags
 * are checked after the loop, so flags may come in any order. Bad input is returned, not thrown,
 * so callers test Ok before using Options.
 */
using System.Globalization;

namespace Keyrush.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Frames to render before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG file written after the last of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Null when not given; otherwise the text as typed, not yet made into a full path.
    /// </summary>
    public string? DataDir { get; init; }
    public string? SongId { get; init; }
    /// <summary>"easy", "normal" or "hard"; null when not given.</summary>
    public string? Difficulty { get; init; }
    public bool Autoplay { get; init; }
    public bool Demo { get; init; }
}

/// <summary>The outcome of parsing: options, or an error message for the player.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>
/// Parses the program's arguments. Every flag takes its value as the next argument; unknown flags,
/// missing or bad values and contradictory combinations are reported, never ignored.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Kept in lower case because Parse lowers the player's text before searching here: "HARD" is
    /// stored as "hard".
    /// </summary>
    public static readonly string[] Difficulties = { "easy", "normal", "hard" };

    public const string Usage =
        "Usage: Keyrush [--frames N [--screenshot FILE]] [--data-dir DIR]\n" +
        "               [--song ID [--difficulty easy|normal|hard] [--autoplay]] [--demo]";

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values are consumed together with their flag, so a word met here belongs to none,
            // like "extra" in "--demo extra".
            if (!arg.StartsWith('-'))
                return Fail("Unexpected argument '" + arg + "'.");
            if (!seen.Add(arg) && IsKnown(arg))
                return Fail("Option '" + arg + "' is given more than once.");

            // Takes the next argument and moves i past it, so the loop does not read it as a flag.
            // At the end of the list, or before another "--" word, it returns null and leaves i
            // alone: in "--song --demo", --song is reported as lacking its value.
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                var v = args[i + 1];
                if (v.StartsWith("--", StringComparison.Ordinal)) return null;
                i++;
                return v;
            }

            switch (arg)
            {
                case "--frames":
                {
                    var v = Value();
                    if (v == null) return Fail("--frames needs a number of frames.");
                    // NumberStyles.None accepts digits only, so "+5", "-5", " 5" and "1,000" are
                    // refused. A number too large for an int fails to parse, and 0 parses but is
                    // below 1.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail("--frames needs a whole number of at least 1, not '" + v + "'.");
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name.");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder.");
                    o = o with { DataDir = v };
                    break;
                }
                case "--song":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--song needs a song id.");
                    o = o with { SongId = v };
                    break;
                }
                case "--difficulty":
                {
                    var v = Value();
                    if (v == null) return Fail("--difficulty needs one of easy, normal, hard.");
                    var d = v.ToLowerInvariant();
                    if (Array.IndexOf(Difficulties, d) < 0)
                        return Fail("--difficulty must be easy, normal or hard, not '" + v + "'.");
                    o = o with { Difficulty = d };
                    break;
                }
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                default:
                    return Fail("Unknown option '" + arg + "'.");
            }
        }

        // Runs after the loop so that "--screenshot a.png --frames 10" is as good as the reverse
        // order.
        if (o.ScreenshotPath != null && o.Frames == null)
            return Fail("--screenshot needs --frames N (the frame after which the picture is taken).");
        // When both flags lack a song, the message names --difficulty.
        if (o.SongId == null && (o.Difficulty != null || o.Autoplay))
            return Fail((o.Difficulty != null ? "--difficulty" : "--autoplay") + " needs --song ID.");
        if (o.Demo && o.SongId != null)
            return Fail("--demo and --song cannot be used together.");
        return new CommandLineResult(o, null);
    }

    /// <summary>
    /// Must list the same flags as the switch in Parse; one missing here could be repeated without
    /// an error.
    /// </summary>
    static bool IsKnown(string arg) => arg is "--frames" or "--screenshot" or "--data-dir" or "--song"
        or "--difficulty" or "--autoplay" or "--demo";

    /// <summary>
    /// Options is null in every failure, and the usage text follows the message on a new line.
    /// </summary>
    static CommandLineResult Fail(string message) => new(null, message + "\n" + Usage);
}
