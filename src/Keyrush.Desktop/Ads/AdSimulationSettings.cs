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
    public static readonly string[] Kinds = { "banner", "interstitial", "rewarded", "rewardedInterstitial", "video", "rewardedVideo" };

    public float CountdownSeconds { get; init; } = 3f;
    readonly Dictionary<string, AdKindBehaviour> kinds = new(StringComparer.Ordinal);

    public AdKindBehaviour For(string kind) => kinds.TryGetValue(kind, out var b) ? b : new AdKindBehaviour();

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
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            float countdown = s.CountdownSeconds;
            if (root.TryGetProperty("countdownSeconds", out var c) && c.TryGetSingle(out var cs) && cs >= 0 && cs <= 60) countdown = cs;
            var result = new AdSimulationSettings { CountdownSeconds = countdown };
            foreach (var kind in Kinds)
            {
                if (!root.TryGetProperty(kind, out var k) || k.ValueKind != JsonValueKind.Object) continue;
                var b = new AdKindBehaviour();
                if (k.TryGetProperty("fill", out var fill) && fill.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    b = b with { Fill = fill.GetBoolean() };
                if (k.TryGetProperty("loadDelaySeconds", out var d) && d.TryGetSingle(out var ds) && ds >= 0 && ds <= 120)
                    b = b with { LoadDelaySeconds = ds };
                if (k.TryGetProperty("failToShow", out var fs) && fs.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    b = b with { FailToShow = fs.GetBoolean() };
                result.kinds[kind] = b;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read (" + e.Message + "); every ad request is filled");
            return s;
        }
    }
}
