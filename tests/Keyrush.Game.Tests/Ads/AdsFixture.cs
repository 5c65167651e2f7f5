using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Services;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

/// <summary>A headless world with scripted networks and one started AdsManager.</summary>
sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeDisplayNetwork Display = new();
    public readonly FakeVideoNetwork Video = new();
    public readonly RecordingOverlay Overlay = new();
    public readonly AdEventLog Analytics = new();
    public readonly List<string> Outcomes = new();
    public static readonly AdUnitSettings Units = new()
    {
        BannerUnitId = "unit-banner", InterstitialUnitId = "unit-inter", RewardedUnitId = "unit-rewarded",
        RewardedInterstitialUnitId = "unit-rinter", VideoGameId = "game-7", RewardPlacement = "reward-place",
    };
    public AdsManager Manager = null!;

    public AdsFixture(Action<AdsFixture>? before = null, bool start = true)
    {
        Settings.Reset();
        AdServices.Install(Display, Video, Units);
        AdServices.Overlay = Overlay;
        EngineServices.Analytics = Analytics;
        before?.Invoke(this);
        if (start) Start();
    }

    public void Start()
    {
        Manager = new SceneObject("Ads").AddComponent<AdsManager>();
        Settle();
    }

    /// <summary>Runs frames until queued network work has been handled.</summary>
    public void Settle(int frames = 6) => Host.Step(frames);

    public void ShowRewarded() => Manager.ShowRewardedAd(() => Outcomes.Add("success"), () => Outcomes.Add("fail"), () => Outcomes.Add("skip"));

    public FakeAd Ad(FullScreenAdKind kind) => Display.Latest(kind)!;

    public void Dispose() => Host.Dispose();
}
