/*
 * Keeps one log file per run and appends time-stamped lines to it. Open is the only way to get an
 * instance: it creates the folder, rotates the old files, and only then creates the new one, since
 * FileMode.Create would otherwise wipe the last run's log. An I/O or access error in any of those
 * steps comes back as null plus a message. Write and Dispose share one lock, so lines from several
 * threads do not mix.
 */
using System.Globalization;
using System.Text;
using Keyrush.Engine.Core;

namespace Keyrush.Desktop;

/// <summary>
/// Writes the log to "keyrush.log" in the storage folder. At start-up the previous runs' logs move one
/// step down ("keyrush.1.log" ... "keyrush.3.log"), so each file holds one run.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "keyrush.log";
    public const int KeptRuns = 3;

    readonly StreamWriter writer;
    readonly object gate = new();
    bool disposed;

    public string Path { get; }

    FileLogSink(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    /// <summary>Rotates the old logs and opens a fresh one; null (with the reason) when the folder is not writable.</summary>
    public static FileLogSink? Open(string folder, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            // Sharing lets another program open the log while the game still runs.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            // AutoFlush hands each line to the system at once, so a crash does not lose lines held
            // in the writer's buffer.
            var w = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new FileLogSink(path, w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    static string Numbered(string folder, int n) => System.IO.Path.Combine(folder, "keyrush." + n.ToString(CultureInfo.InvariantCulture) + ".log");

    static void Rotate(string folder)
    {
        var current = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(current)) return;
        var oldest = Numbered(folder, KeptRuns);
        if (File.Exists(oldest)) File.Delete(oldest);
        // Goes from the highest number down so that each target name is already free: 2 becomes 3,
        // then 1 becomes 2, and last the current log becomes 1.
        for (int n = KeptRuns - 1; n >= 1; n--)
        {
            var from = Numbered(folder, n);
            if (File.Exists(from)) File.Move(from, Numbered(folder, n + 1));
        }
        File.Move(current, Numbered(folder, 1));
    }

    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Warning => "warn ", LogLevel.Error => "error", _ => "info " };
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level + " " + entry.Message;
        lock (gate)
        {
            // An entry arriving after Dispose is dropped rather than thrown on.
            if (disposed) return;
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
    }
}
