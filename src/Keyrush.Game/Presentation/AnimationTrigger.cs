using Keyrush.Engine.Animation;

namespace Keyrush.Game.Presentation;

/// <summary>Sets one trigger on every listed state machine, in list order.</summary>
public class AnimationTrigger : DoTrigger
{
    public List<Animator> animators = new();
    public string triggerName = "";

    public override void Trigger()
    {
        foreach (var a in animators)
            if (a != null && a.HasParameter(triggerName)) a.SetTrigger(triggerName);
    }
}
