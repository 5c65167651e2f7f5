using System.Text;

namespace Keyrush.Engine.Storage;

/// <summary>
/// The game's persistent data folder. Names are relative to the root and use "/" (or "\") between
/// segments; a leading "/" is allowed and ignored. A name that could leave the folder or address a device
/// is refused with <see cref="StorageNameException"/>. Writes are atomic: the data goes to a temporary
/// file in the same folder, is flushed to the disk and then renamed over the target, so a reader sees
/// either the old file or the new one, never a torn one. IO errors are thrown as they come.
/// </summary>
public class StorageFolder
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    static readonly HashSet<string> DeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
        "COM¹", "COM²", "COM³", "LPT¹", "LPT²", "LPT³",
    };

    static StorageFolder? current;

    static StorageFolder() => Keyrush.Engine.Core.EngineStatics.Register(ResetCurrent);

    /// <summary>The folder the game uses; set by the host at start-up, null until then.</summary>
    public static StorageFolder? Current
    {
        get => current;
        set => current = value;
    }

    /// <summary>Forgets the installed folder (for tests).</summary>
    public static void ResetCurrent() => current = null;

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string RootPath { get; }

    public StorageFolder(string rootPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        RootPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
    }

    /// <summary>True when <paramref name="name"/> is accepted by <see cref="ResolvePath"/>.</summary>
    public static bool IsSafeName(string? name) => CheckName(name) == null;

    /// <summary>The absolute path of a name inside the folder; throws <see cref="StorageNameException"/>
    /// for a refused name.</summary>
    public string ResolvePath(string name)
    {
        string? problem = CheckName(name);
        if (problem != null) throw new StorageNameException(name, problem);
        string relative = name.TrimStart('/', '\\').Replace('\\', '/');
        string full = Path.GetFullPath(Path.Combine(RootPath, relative.Replace('/', Path.DirectorySeparatorChar)));
        // Belt and braces: the checks above already exclude every way out of the root.
        string rootWithSep = RootPath + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            throw new StorageNameException(name, "it leaves the storage folder");
        return full;
    }

    static string? CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (name.IndexOf('\0') >= 0) return "it holds a NUL character";
        if (name.StartsWith("//", StringComparison.Ordinal) || name.StartsWith("\\\\", StringComparison.Ordinal)
            || name.StartsWith("/\\", StringComparison.Ordinal) || name.StartsWith("\\/", StringComparison.Ordinal))
            return "it is a network or rooted path";
        string trimmed = name[0] == '/' || name[0] == '\\' ? name[1..] : name;
        if (trimmed.Length == 0) return "it is empty";
        if (trimmed.Contains(':')) return "it holds a drive or stream name";
        if (Path.IsPathRooted(trimmed)) return "it is a rooted path";
        foreach (string segment in trimmed.Split('/', '\\'))
        {
            if (segment.Length == 0) return "it has an empty segment";
            if (segment == "." || segment == "..") return "it has a \"" + segment + "\" segment";
            if (segment.TrimEnd(' ', '.').Length != segment.Length) return "a segment ends in a space or a dot";
            foreach (char c in segment)
                if (c < 32 || c == '<' || c == '>' || c == '"' || c == '|' || c == '?' || c == '*')
                    return "it holds a character that is not allowed in file names";
            int dot = segment.IndexOf('.');
            string stem = dot < 0 ? segment : segment[..dot];
            if (DeviceNames.Contains(stem.TrimEnd(' '))) return "\"" + segment + "\" is a device name";
        }
        return null;
    }

    public bool Exists(string name) => File.Exists(ResolvePath(name));

    public bool DirectoryExists(string name) => Directory.Exists(ResolvePath(name));

    /// <summary>Reads a whole UTF-8 text file (a byte-order mark is skipped). Throws when it is missing.</summary>
    public string ReadText(string name) => File.ReadAllText(ResolvePath(name), Utf8NoBom);

    /// <summary>Reads a whole file. Throws when it is missing.</summary>
    public byte[] ReadBytes(string name) => File.ReadAllBytes(ResolvePath(name));

    /// <summary>Writes UTF-8 text (no byte-order mark) atomically, creating parent folders.</summary>
    public void WriteText(string name, string text) => WriteBytes(name, Utf8NoBom.GetBytes(text));

    /// <summary>Writes bytes atomically, creating parent folders.</summary>
    public void WriteBytes(string name, ReadOnlySpan<byte> data)
    {
        string target = ResolvePath(name);
        string directory = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(directory);
        string temp = Path.Combine(directory, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            ReplaceFile(temp, target);
        }
        catch
        {
            TryDeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Moves the finished temporary file over the target in one step. The single point where
    /// a write becomes visible; tests override it to inject a failure.</summary>
    protected virtual void ReplaceFile(string tempPath, string targetPath) => File.Move(tempPath, targetPath, overwrite: true);

    /// <summary>Deletes a file; false when there was none.</summary>
    public bool Delete(string name)
    {
        string path = ResolvePath(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Renames a file inside the folder. Throws when the source is missing or, unless
    /// <paramref name="overwrite"/>, when the target exists.</summary>
    public void Move(string fromName, string toName, bool overwrite = false)
    {
        string to = ResolvePath(toName);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(ResolvePath(fromName), to, overwrite);
    }

    /// <summary>Copies a file inside the folder.</summary>
    public void Copy(string fromName, string toName, bool overwrite = false)
    {
        string to = ResolvePath(toName);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(ResolvePath(fromName), to, overwrite);
    }

    static void TryDeleteQuietly(string path)
    {
        // Clean-up after a failed write: the original error is what gets reported.
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A storage name that was refused because it could leave the storage folder or name a device.</summary>
public sealed class StorageNameException : ArgumentException
{
    public string Name { get; }

    public StorageNameException(string? name, string reason)
        : base("Refused storage name \"" + name + "\": " + reason + ".")
    {
        Name = name ?? "";
    }
}
