namespace Keyrush.Engine.Core;

/// <summary>The fixed order of one frame; systems plug into a phase.</summary>
public enum FramePhase
{
    Input = 1,
    MainThreadQueue = 2,
    FixedStep = 3,
    StartPass = 4,
    UiEvents = 5,
    Update = 6,
    Routines = 7,
    Tweens = 8,
    Animation = 9,
    LateUpdate = 10,
    Audio = 11,
    Render = 12,
    EndOfFrame = 13,
    Destroy = 14,
    SceneSwitch = 15,
}

/// <summary>A facility that runs once per frame in its phase (input, tweens, animation, audio, rendering...).</summary>
public interface IFrameSystem
{
    void Run(World world);
}
