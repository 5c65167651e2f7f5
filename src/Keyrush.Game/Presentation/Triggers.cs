using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;

namespace Keyrush.Game.Presentation;

/// <summary>Base of the components that stage timers fire.</summary>
public class DoTrigger : Component
{
    public virtual void Trigger() { }
}

/// <summary>Plays every clip of its list at once, each on its own pooled source.</summary>
public class PlaySoundTrigger : DoTrigger
{
    public List<AudioClip> listAudioClip = new();

    public override void Trigger()
    {
        foreach (var clip in listAudioClip) AudioManager2.Instance.PlaySFX(clip, "");
    }
}

/// <summary>Plays every clip of its list whenever its object is enabled.</summary>
public class PlaySoundOnEnable : Component
{
    public List<AudioClip> listAudioClip = new();

    protected override void OnEnable()
    {
        foreach (var clip in listAudioClip) AudioManager2.Instance.PlaySFX(clip, "");
    }
}
