using Keyrush.Engine.Core;

namespace Keyrush.Engine.Tweening;

/// <summary>Runs the default tween engine in the world's tween phase with the frame's scaled and unscaled
/// time. Installed into the current world by the first tween made through the static calls.</summary>
public sealed class TweenSystem : IFrameSystem
{
    public void Run(World world) => TweenEngine.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Adds the system to the current world when it is not there yet.</summary>
    public static void EnsureInstalled()
    {
        var world = World.Current;
        if (world != null) world.EnsureSystem(FramePhase.Tweens, static () => new TweenSystem());
    }
}
