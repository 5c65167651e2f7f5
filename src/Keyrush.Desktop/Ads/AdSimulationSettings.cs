/*
 * Turns an optional JSON file into the settings that decide how simulated ads behave. Load is
 * forgiving at three levels: an unreadable file gives all defaults, a kind that is not an object
 * keeps that kind's defaults, and a bad value keeps its own default, each with a warning. For then
 * answers by kind name, and With derives a changed copy. The kinds are filled in only before an
 * instance is handed out, so callers can share one.
 */
using System.Globalization;
using System.Text.Json;
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Desktop.Ads;

/// <summary>How the simulated networks answer one kind of ad.</summary>
public sealed record AdKindBehaviour(bool Fill = true, float LoadDelaySeconds = 0.5f, bool FailToShow = false);

/// <summary>
/// Behaviour of the simulated ad networks, read from "ad_settings.json" in the storage folder. The
/// defaults fill every request, so everything that unlocks by an ad can be tried. Example:
/// { "countdownSeconds": 3, "rewarded": { "fill": true, "loadDelaySeconds": 1.5, "failToShow": false } }
/// with the kinds "banner", "interstitial", "rewarded", "rewardedInterstitial", "video", "rewardedVideo".
/// </summary>
public sealed class AdSimulationSettings
{
    public const string FileName = "ad_settings.json";
    /// <summary>
    /// Load looks up just these names, so any other property in the file is ignored without a
    /// warning.
    /// </summary>
    public static readonly string[] Kinds = { "banner", "interstitial", "rewarded", "rewardedInterstitial", "video", "rewardedVideo" };

    public float CountdownSeconds { get; init; } = 3f;
    /// <summary>
    /// Holds only kinds that were set explicitly. Names are case-sensitive: "Rewarded" in the file
    /// does not set "rewarded".
    /// </summary>
    readonly Dictionary<string, AdKindBehaviour> kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// A kind without an entry gets the record's defaults: filled, after 0.5 s, and shown without
    /// failure.
    /// </summary>
    public AdKindBehaviour For(string kind) => kinds.TryGetValue(kind, out var b) ? b : new AdKindBehaviour();

    /// <summary>
    /// Leaves this instance unchanged and replaces any earlier entry for the kind. The name is not
    /// checked against Kinds.
    /// </summary>
    public AdSimulationSettings With(string kind, AdKindBehaviour behaviour)
    {
        var copy = new AdSimulationSettings { CountdownSeconds = CountdownSeconds };
        foreach (var (k, v) in kinds) copy.kinds[k] = v;
        copy.kinds[kind] = behaviour;
        return copy;
    }

    public static AdSimulationSettings Load(StorageFolder? folder)
    {
        var s = new AdSimulationSettings();
        if (folder == null || !folder.Exists(FileName)) return s;
        try
        {
            using var doc = JsonDocument.Parse(folder.ReadText(FileName), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var root = doc.RootElement;
            // Thrown into the catch below, so a file holding an array or a bare value is treated
            // like malformed JSON.
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            float countdown = s.CountdownSeconds;
            if (root.TryGetProperty("countdownSeconds", out var c)) countdown = Number(c, "countdownSeconds", 0, 60, countdown);
            var result = new AdSimulationSettings { CountdownSeconds = countdown };
            foreach (var kind in Kinds)
            {
                if (!root.TryGetProperty(kind, out var k)) continue;
                if (k.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning(FileName + ": \"" + kind + "\" is not an object; its defaults are used");
                    continue;
                }
                // Starts from the defaults and replaces only what the file gives: { "fill": false
                // } still leaves a delay of 0.5 s.
                var b = new AdKindBehaviour();
                if (k.TryGetProperty("fill", out var fill)) b = b with { Fill = Flag(fill, kind + ".fill", b.Fill) };
                if (k.TryGetProperty("loadDelaySeconds", out var d))
                    b = b with { LoadDelaySeconds = Number(d, kind + ".loadDelaySeconds", 0, 120, b.LoadDelaySeconds) };
                if (k.TryGetProperty("failToShow", out var fs)) b = b with { FailToShow = Flag(fs, kind + ".failToShow", b.FailToShow) };
                result.kinds[kind] = b;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read (" + e.Message + "); every ad request is filled");
            // Returns the untouched defaults, so no half-read settings get out.
            return s;
        }
    }

    /// <summary>A number in [min, max]; anything else (a string, null, out of range) keeps the default, with a warning.</summary>
    static float Number(JsonElement e, string name, float min, float max, float fallback)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. Both
        // bounds are allowed: a countdown of 60 is kept, while 61 falls back to 3.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && v >= min && v <= max) return v;
        Log.Warning(FileName + ": \"" + name + "\" must be a number from " + min.ToString(CultureInfo.InvariantCulture) + " to "
            + max.ToString(CultureInfo.InvariantCulture) + "; " + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
        return fallback;
    }

    static bool Flag(JsonElement e, string name, bool fallback)
    {
        // GetBoolean throws on other kinds, hence the test. The string "true" and the number 1
        // both count as wrong and keep the fallback.
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Log.Warning(FileName + ": \"" + name + "\" must be true or false; " + (fallback ? "true" : "false") + " is used");
        return fallback;
    }
}
