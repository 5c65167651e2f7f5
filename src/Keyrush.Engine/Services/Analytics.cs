using System.Globalization;
using System.Text;
using System.Text.Json;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Services;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

public enum AdType { Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>The analytics service: events, and the remote configuration it delivers.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    /// <summary>A progression event ("abc3"), with the score for complete and fail.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression, int? score = null);
    /// <summary>A design event named by parts joined with ':' ("FreePlay:PlaySong:abc"), with an optional value.</summary>
    void DesignEvent(string eventName, float? value = null);
    void AdEvent(AdAction action, AdType type, string network, string placement);
    /// <summary>True once remote values can be read.</summary>
    bool IsRemoteConfigsReady { get; }
    /// <summary>The remote value of <paramref name="key"/> as text, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetRemoteConfigsValue(string key, string defaultValue = "");
}

/// <summary>
/// The desktop analytics: each event is one JSON line appended to "analytics.jsonl" in the folder
/// given at set-up; remote values come from "remote_config.json" there (one JSON object; strings are
/// kept, numbers and booleans as their JSON text). Without that file the remote configuration never
/// becomes ready. Safe to call from any thread.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string EventsFile = "analytics.jsonl";
    public const string RemoteFile = "remote_config.json";

    readonly string folder;
    readonly object gate = new();
    Dictionary<string, string> remote = new(StringComparer.Ordinal);
    volatile bool ready;

    public FileAnalytics(string folder)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    public string EventsPath => Path.Combine(folder, EventsFile);
    public bool IsInitialized { get; private set; }
    public bool IsRemoteConfigsReady => ready;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Write(w => w.WriteString("kind", "initialize"));
        ReloadRemote();
    }

    /// <summary>Reads "remote_config.json" again (ready when it holds a JSON object).</summary>
    public void ReloadRemote()
    {
        var file = Path.Combine(folder, RemoteFile);
        if (!File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.ValueKind == JsonValueKind.Null ? "" : p.Value.GetRawText();
            lock (gate) remote = map;
            ready = true;
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Warning("Remote configuration " + file + " ignored: " + ex.Message);
        }
    }

    public string GetRemoteConfigsValue(string key, string defaultValue = "")
    {
        if (!ready || key is null) return defaultValue;
        lock (gate) return remote.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        if (string.IsNullOrEmpty(progression)) { Log.Warning("Progression event without a name ignored"); return; }
        Write(w =>
        {
            w.WriteString("kind", "progression");
            w.WriteString("status", status.ToString());
            w.WriteString("progression", progression);
            if (score is int s) w.WriteNumber("score", s);
        });
    }

    public void DesignEvent(string eventName, float? value = null)
    {
        if (string.IsNullOrEmpty(eventName)) { Log.Warning("Design event without a name ignored"); return; }
        Write(w =>
        {
            w.WriteString("kind", "design");
            w.WriteString("event", eventName);
            if (value is float v && float.IsFinite(v)) w.WriteNumber("value", v);
        });
    }

    public void AdEvent(AdAction action, AdType type, string network, string placement)
    {
        Write(w =>
        {
            w.WriteString("kind", "ad");
            w.WriteString("action", action.ToString());
            w.WriteString("type", type.ToString());
            w.WriteString("network", network ?? "");
            w.WriteString("placement", placement ?? "");
        });
    }

    void Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                using var f = new FileStream(EventsPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                ms.Position = 0;
                ms.CopyTo(f);
            }
            catch (IOException ex) { Log.Warning("Analytics event not written: " + ex.Message); }
            catch (UnauthorizedAccessException ex) { Log.Warning("Analytics event not written: " + ex.Message); }
        }
    }

    /// <summary>The written lines (for tests and tools).</summary>
    public IReadOnlyList<string> ReadLines()
    {
        lock (gate) return File.Exists(EventsPath) ? File.ReadAllLines(EventsPath, Encoding.UTF8) : Array.Empty<string>();
    }
}
