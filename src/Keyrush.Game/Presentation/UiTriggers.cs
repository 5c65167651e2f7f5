using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Presentation;

/// <summary>Starts the particles of its object and plays a named effect whenever the object is enabled.</summary>
public class PlayOnEnable : Component
{
    public string soundFx = "";

    protected override void OnEnable()
    {
        var particles = GetComponent<Keyrush.Engine.Effects.ParticleEmitter>();
        if (particles != null) particles.Play();
        if (!string.IsNullOrEmpty(soundFx)) AudioManager2.Instance.PlaySFX(soundFx, "", -1);
    }
}

/// <summary>The click sounds; each member's name is its effect's name.</summary>
public enum ButtonSoundType
{
    se_bt = 0,
    se_bt_ok = 1,
    se_bt_cancel = 2,
}

/// <summary>Gives the button on its object its click sound.</summary>
public class ButtonSound : Component
{
    public ButtonSoundType buttonType;
    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OnButtonClick);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick.RemoveListener(OnButtonClick);
    }

    public void OnButtonClick() => AudioManager2.Instance.PlaySFX(buttonType.ToString(), "", -1);
}
