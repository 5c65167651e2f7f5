using System.Globalization;
using Keyrush.Engine.Debugging;

namespace Keyrush.Game.Shell;

/// <summary>
/// The game's console commands. Each one is a command of the engine's <see cref="DebugConsole"/> (listed
/// and typed in its overlay) taking the rest of the line, which reaches the game split into words
/// ("cl 3" runs "cl" with the argument "3").
/// </summary>
public static class DebugCommands
{
    public static void Register(string name, string description, Action<string[]> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        DebugConsole.AddCommand(name, description, (string rest) =>
            run(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    public static bool IsRegistered(string name)
        => DebugConsole.Commands.Any(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Runs one typed line through the console; false (and a log line) when the command is unknown or fails.</summary>
    public static bool Execute(string line) => DebugConsole.Execute(line).Ok;

    public static int IntArg(string[] args, int index)
        => int.Parse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
