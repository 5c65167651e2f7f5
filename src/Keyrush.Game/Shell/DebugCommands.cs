using System.Globalization;
using Keyrush.Engine.Core;

namespace Keyrush.Game.Shell;

/// <summary>
/// The game's in-game console commands, by name. The debug console dispatches typed lines here
/// ("cl 3" runs "cl" with the argument "3").
/// </summary>
public static class DebugCommands
{
    public sealed record Command(string Name, string Description, Action<string[]> Run);

    static readonly Dictionary<string, Command> commands = new(StringComparer.Ordinal);

    static DebugCommands() => EngineStatics.Register(() => commands.Clear());

    public static IReadOnlyCollection<Command> All => commands.Values;

    public static void Register(string name, string description, Action<string[]> run)
        => commands[name] = new Command(name, description, run);

    public static bool IsRegistered(string name) => commands.ContainsKey(name);

    /// <summary>Runs one typed line; false (and a log line) when the command is unknown or fails.</summary>
    public static bool Execute(string line)
    {
        var parts = (line ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) return false;
        if (!commands.TryGetValue(parts[0], out var cmd))
        {
            Log.Warning("Unknown command: " + parts[0]);
            return false;
        }
        try
        {
            cmd.Run(parts[1..]);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error("Command " + cmd.Name + " failed: " + ex.Message);
            return false;
        }
    }

    public static int IntArg(string[] args, int index)
        => int.Parse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
