using Keyrush.Engine.Core;

namespace Keyrush.Engine.Services;

public enum AdAction { Show, FailedShow, Clicked, Request, Loaded }

public enum AdType { Banner, Interstitial, RewardedVideo, Video }

/// <summary>The analytics service as the game uses it.</summary>
public interface IAnalyticsService
{
    void NewDesignEvent(string eventName, float value);
    void NewAdEvent(AdAction action, AdType type, string network, string placement);
}

/// <summary>Where the platform installs its analytics service; events are dropped until it does.</summary>
public static class Analytics
{
    sealed class Nothing : IAnalyticsService
    {
        public void NewDesignEvent(string eventName, float value) { }
        public void NewAdEvent(AdAction action, AdType type, string network, string placement) { }
    }

    static Analytics() => EngineStatics.Register(Reset);

    public static IAnalyticsService Service { get; set; } = new Nothing();

    public static void Reset() => Service = new Nothing();
}
