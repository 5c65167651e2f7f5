using System.Globalization;
using System.Reflection;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Debugging;

public enum DebugArgument { None, Int, String }

public sealed record DebugCommand(string Name, string Description, DebugArgument Argument, Delegate Method)
{
    /// <summary>"name [int] - description", as the overlay lists it.</summary>
    public string Label { get; } = Name + (Argument == DebugArgument.Int ? " <int>" : Argument == DebugArgument.String ? " <text>" : "") + (Description.Length > 0 ? " - " + Description : "");
}

/// <summary>The outcome of one console line.</summary>
public readonly record struct DebugResult(bool Ok, string Message);

/// <summary>
/// The in-game console's command table: commands with a name, a description and a method taking
/// nothing, an int or a string. <see cref="Execute"/> runs a typed line "name [argument]".
/// </summary>
public static class DebugConsole
{
    static readonly List<DebugCommand> commands = new();
    static readonly RecentLog recent = new(60);
    static bool sinkAdded;

    static DebugConsole() => EngineStatics.Register(Reset);

    public static IReadOnlyList<DebugCommand> Commands => commands;

    public static void AddCommand(string name, string description, Action method) => Add(name, description, DebugArgument.None, method);
    public static void AddCommand(string name, string description, Action<int> method) => Add(name, description, DebugArgument.Int, method);
    public static void AddCommand(string name, string description, Action<string> method) => Add(name, description, DebugArgument.String, method);

    /// <summary>Registers the static method <paramref name="methodName"/> of <paramref name="owner"/> (no parameter, an int or a string).</summary>
    public static void AddCommand(string name, string description, Type owner, string methodName)
    {
        foreach (var m in owner.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { AddCommand(name, description, m.CreateDelegate<Action>()); return; }
            if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) { AddCommand(name, description, m.CreateDelegate<Action<int>>()); return; }
            if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) { AddCommand(name, description, m.CreateDelegate<Action<string>>()); return; }
        }
        throw new ArgumentException(owner.Name + "." + methodName + " is not a static method taking nothing, an int or a string");
    }

    static void Add(string name, string description, DebugArgument arg, Delegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        name = (name ?? "").Trim();
        if (name.Length == 0 || name.Any(char.IsWhiteSpace)) throw new ArgumentException("a command name is one word", nameof(name));
        commands.RemoveAll(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
        commands.Add(new DebugCommand(name, description ?? "", arg, method));
        commands.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
    }

    public static bool RemoveCommand(string name) => commands.RemoveAll(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) > 0;

    /// <summary>Parses and runs one line; the result (also logged) says what happened.</summary>
    public static DebugResult Execute(string line)
    {
        var r = Run(line ?? "");
        if (r.Message.Length > 0) Log.Write(r.Ok ? LogLevel.Info : LogLevel.Warning, "[console] " + r.Message);
        return r;
    }

    static DebugResult Run(string line)
    {
        var text = line.Trim();
        if (text.Length == 0) return new DebugResult(false, "");
        int space = 0;
        while (space < text.Length && !char.IsWhiteSpace(text[space])) space++;
        var name = text[..space];
        var arg = text[space..].Trim();
        var cmd = commands.Find(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
        if (cmd is null) return new DebugResult(false, "Unknown command: " + name);
        try
        {
            switch (cmd.Argument)
            {
                case DebugArgument.None:
                    if (arg.Length > 0) return new DebugResult(false, cmd.Name + " takes no argument");
                    ((Action)cmd.Method)();
                    break;
                case DebugArgument.Int:
                    if (!int.TryParse(arg, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var n))
                        return new DebugResult(false, cmd.Name + " needs a whole number" + (arg.Length > 0 ? ", not '" + arg + "'" : ""));
                    ((Action<int>)cmd.Method)(n);
                    break;
                case DebugArgument.String:
                    if (arg.Length >= 2 && arg[0] == '"' && arg[^1] == '"') arg = arg[1..^1];
                    ((Action<string>)cmd.Method)(arg);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "console command " + cmd.Name);
            return new DebugResult(false, cmd.Name + " failed: " + ex.Message);
        }
        return new DebugResult(true, "> " + text);
    }

    /// <summary>The latest log lines (the console keeps its own memory sink once <see cref="CaptureLog"/> ran).</summary>
    public static IReadOnlyList<LogEntry> RecentLines => recent.Lines;

    /// <summary>Starts keeping recent log lines for the overlay.</summary>
    public static void CaptureLog()
    {
        if (sinkAdded) return;
        sinkAdded = true;
        Log.AddSink(recent);
    }

    public static void Reset()
    {
        commands.Clear();
        recent.Clear();
        sinkAdded = false;
    }

    sealed class RecentLog(int capacity) : ILogSink
    {
        readonly Queue<LogEntry> lines = new();
        readonly object gate = new();
        LogEntry[] snapshot = Array.Empty<LogEntry>();
        bool dirty;

        public void Write(in LogEntry entry)
        {
            lock (gate)
            {
                lines.Enqueue(entry);
                while (lines.Count > capacity) lines.Dequeue();
                dirty = true;
            }
        }

        public IReadOnlyList<LogEntry> Lines
        {
            get
            {
                lock (gate)
                {
                    if (dirty) { snapshot = lines.ToArray(); dirty = false; }
                    return snapshot;
                }
            }
        }

        public void Clear() { lock (gate) { lines.Clear(); snapshot = Array.Empty<LogEntry>(); dirty = false; } }
    }
}
