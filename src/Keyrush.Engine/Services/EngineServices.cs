using Keyrush.Engine.Core;

namespace Keyrush.Engine.Services;

/// <summary>An analytics service that keeps events in memory (the headless default).</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public Dictionary<string, string> Remote { get; } = new(StringComparer.Ordinal);
    public bool IsInitialized { get; private set; }
    public bool IsRemoteConfigsReady { get; set; }

    public void Initialize() { IsInitialized = true; Events.Add("initialize"); }

    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null)
        => Events.Add("progression:" + status + ":" + progression + (score is int s ? ":" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));

    public void DesignEvent(string eventName, float? value = null)
        => Events.Add("design:" + eventName + (value is float v ? ":" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));

    public void AdEvent(AdAction action, AdType type, string network, string placement)
        => Events.Add("ad:" + action + ":" + type + ":" + network + ":" + placement);

    public string GetRemoteConfigsValue(string key, string defaultValue = "")
        => IsRemoteConfigsReady && Remote.TryGetValue(key, out var v) ? v : defaultValue;
}

/// <summary>
/// Where the game finds the platform's services. The program installs the desktop ones at start-up;
/// headless runs get in-memory ones. Reset with the other engine statics.
/// </summary>
public static class EngineServices
{
    static EngineServices()
    {
        Reset();
        EngineStatics.Register(Reset);
    }

    public static IAnalytics Analytics { get; set; } = null!;
    public static IHaptics Haptics { get; set; } = null!;
    public static IShareSheet Share { get; set; } = null!;
    public static IPermissions Permissions { get; set; } = null!;
    public static IUrlOpener Browser { get; set; } = null!;
    public static IGameServices GameServices { get; set; } = null!;
    public static IDisplayAdNetwork DisplayAds { get; set; } = null!;
    public static IVideoAdNetwork VideoAds { get; set; } = null!;

    /// <summary>Installs one desktop device for sharing, permissions, the browser, sign-in and its haptics.</summary>
    public static void UseDevice(DesktopDevice device)
    {
        Share = device;
        Permissions = device;
        Browser = device;
        GameServices = device;
        Haptics = device.Haptics;
    }

    public static void Reset()
    {
        Analytics = new RecordingAnalytics();
        // headless runs never start a browser
        var device = new DesktopDevice { Launch = static (_, _) => false };
        UseDevice(device);
        DisplayAds = new ScriptedDisplayAdNetwork();
        VideoAds = new ScriptedVideoAdNetwork();
    }
}
