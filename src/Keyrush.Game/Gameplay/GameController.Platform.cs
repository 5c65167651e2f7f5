/*
 * Passes haptic and analytics calls from the game loop to the engine's services and switches the
 * fade overlay. Each service is looked up on every call and skipped when it is null, so gameplay
 * code can use these helpers without checking the platform first.
 */
using Keyrush.Engine.Services;

namespace Keyrush.Game.Gameplay;

// The loop's calls into the platform: analytics progression events and haptics.
public partial class GameController
{
    static void Haptic(HapticImpact impact)
    {
        var h = EngineServices.Haptics;
        if (h != null) h.Impact(impact);
    }

    static void HapticContinuous(float intensity, float sharpness, float seconds)
    {
        var h = EngineServices.Haptics;
        if (h != null) h.PlayContinuous(intensity, sharpness, seconds);
    }

    static void StopHapticContinuous()
    {
        var h = EngineServices.Haptics;
        if (h != null) h.StopContinuous();
    }

    static void Progression(ProgressionStatus status, string progression, int? score = null)
    {
        var a = EngineServices.Analytics;
        if (a != null) a.ProgressionEvent(status, progression, score);
    }
}

public partial class GameController
{
    /// <summary>Shows (creating it when needed) or hides the fade overlay.</summary>
    internal static void ShowFade(bool show)
    {
        // Hiding goes through Current, which may be null, so it does not bring an overlay into
        // being just to end it.
        var a = show ? Shell.AlphaLoading.Instance : Shell.AlphaLoading.Current;
        if (a == null) return;
        if (show) a.StartLoading();
        else a.EndLoading();
    }
}
