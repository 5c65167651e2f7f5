/*
 * Stamps each log line with a level and the engine's real-time clock and passes it to the
 * registered sinks. Info, Warning, Error and Exception all funnel into Log.Write, which filters by
 * level and then calls the sinks one after another on the thread that logged. The memory sink
 * keeps a bounded queue for later queries, while the console sink prints at once.
 */
using System.Collections.Concurrent;

namespace Keyrush.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log. Thread safe; sinks decide where lines go.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context = "")
        => Write(LogLevel.Error, (context.Length > 0 ? context + ": " : "") + ex);

    public static void Write(LogLevel level, string message)
    {
        // Levels compare by declaration order, so a minimum of Warning drops Info and lets Warning
        // and Error through.
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, Time.RealtimeSinceStartup);
        lock (gate)
        {
            // The lock is held while sinks run, so entries reach them one at a time and a slow
            // sink delays other threads that log.
            foreach (var s in sinks)
            {
                try { s.Write(entry); } catch { /* a failing sink must not take the game down */ }
            }
        }
    }

    internal static void Reset()
    {
        lock (gate) sinks.Clear();
        MinimumLevel = LogLevel.Info;
    }
}

/// <summary>Keeps log lines in memory (tests read them; the debug console shows the latest).</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly ConcurrentQueue<LogEntry> entries = new();
    public int Capacity { get; }
    public MemoryLogSink(int capacity = 10_000) { Capacity = capacity; }

    public void Write(in LogEntry entry)
    {
        entries.Enqueue(entry);
        // Trims from the oldest end after adding: with a capacity of 3, the fourth entry pushes
        // out the first.
        while (entries.Count > Capacity && entries.TryDequeue(out _)) { }
    }

    /// <summary>
    /// Builds a new array on each read, a snapshot that later writes do not change.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public bool Contains(string fragment, LogLevel? level = null)
        => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
    public int Count(LogLevel level) => entries.Count(e => e.Level == level);
    public void Clear() => entries.Clear();
}

/// <summary>Writes log lines to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}
