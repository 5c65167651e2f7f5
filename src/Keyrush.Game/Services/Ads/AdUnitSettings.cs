using System.Text.Json;
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Game.Services.Ads;

/// <summary>
/// The operator's identifiers for the two ad networks. They come from "ad_units.json" in the storage
/// folder and the KEYRUSH_AD_* environment variables (which win); empty when not set. The values are
/// never written to the log.
/// </summary>
public sealed record AdUnitSettings
{
    public const string FileName = "ad_units.json";
    public const string BannerVariable = "KEYRUSH_AD_BANNER_ID";
    public const string InterstitialVariable = "KEYRUSH_AD_INTERSTITIAL_ID";
    public const string RewardedVariable = "KEYRUSH_AD_REWARDED_ID";
    public const string RewardedInterstitialVariable = "KEYRUSH_AD_REWARDED_INTERSTITIAL_ID";
    public const string VideoGameIdVariable = "KEYRUSH_AD_VIDEO_GAME_ID";
    public const string RewardPlacementVariable = "KEYRUSH_AD_REWARD_PLACEMENT";

    public static readonly AdUnitSettings Empty = new();

    public string BannerUnitId { get; init; } = "";
    public string InterstitialUnitId { get; init; } = "";
    public string RewardedUnitId { get; init; } = "";
    public string RewardedInterstitialUnitId { get; init; } = "";
    public string VideoGameId { get; init; } = "";
    /// <summary>The placement text sent with the analytics event of a finished rewarded video.</summary>
    public string RewardPlacement { get; init; } = "rewardedVideo";
    /// <summary>The networks' short lower-case names sent with analytics ad events.</summary>
    public string DisplayNetworkName { get; init; } = "display";
    public string VideoNetworkName { get; init; } = "video";

    /// <summary>Reads the file (when there is one) and the environment over it.</summary>
    public static AdUnitSettings Load(StorageFolder? folder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = Empty;
        if (folder != null && folder.Exists(FileName))
        {
            try
            {
                using var doc = JsonDocument.Parse(folder.ReadText(FileName), new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                });
                var root = doc.RootElement;
                string Read(string name, string fallback) =>
                    root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                        ? v.GetString() ?? fallback : fallback;
                s = new AdUnitSettings
                {
                    BannerUnitId = Read("banner", ""),
                    InterstitialUnitId = Read("interstitial", ""),
                    RewardedUnitId = Read("rewarded", ""),
                    RewardedInterstitialUnitId = Read("rewardedInterstitial", ""),
                    VideoGameId = Read("videoGameId", ""),
                    RewardPlacement = Read("rewardPlacement", s.RewardPlacement),
                };
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                // The message of a parse error can quote the file; only its kind is logged.
                Log.Warning(FileName + " could not be read (" + e.GetType().Name + "); ad units stay empty");
            }
        }
        string Env(string name, string current)
        {
            var v = environment(name);
            return string.IsNullOrEmpty(v) ? current : v;
        }
        return s with
        {
            BannerUnitId = Env(BannerVariable, s.BannerUnitId),
            InterstitialUnitId = Env(InterstitialVariable, s.InterstitialUnitId),
            RewardedUnitId = Env(RewardedVariable, s.RewardedUnitId),
            RewardedInterstitialUnitId = Env(RewardedInterstitialVariable, s.RewardedInterstitialUnitId),
            VideoGameId = Env(VideoGameIdVariable, s.VideoGameId),
            RewardPlacement = Env(RewardPlacementVariable, s.RewardPlacement),
        };
    }

    /// <summary>Says which values are set, never the values.</summary>
    public override string ToString() =>
        "ad units (banner " + Set(BannerUnitId) + ", interstitial " + Set(InterstitialUnitId) + ", rewarded " + Set(RewardedUnitId)
        + ", rewarded interstitial " + Set(RewardedInterstitialUnitId) + ", video game id " + Set(VideoGameId) + ")";

    static string Set(string v) => v.Length > 0 ? "set" : "empty";
}
