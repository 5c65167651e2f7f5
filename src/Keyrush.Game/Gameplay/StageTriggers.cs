using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Tweening;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Gameplay;

/// <summary>Pulses its object's scale on every beat: out to <see cref="scale"/> and back, <see cref="time"/> seconds each way.</summary>
public class ImageScaleTick : Component, ITickListener
{
    public Vector2 scale = Vector2.One;
    public float time = 0.5f;
    public Vector2 originalScale;
    bool started;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
        started = true;
    }

    public void Tick(int bpm)
    {
        if (!started) Start();
        var t = Transform;
        Tween.Kill(this);
        var from = new Vector3(originalScale.X, originalScale.Y, 0);
        t.LocalScale = from;
        Tween.Scale(t, new Vector3(scale.X, scale.Y, 0), time).SetId(this)
            .OnComplete(() =>
            {
                if (t != null) Tween.Scale(t, from, time).SetId(this);
            });
    }
}

/// <summary>Fires its animation trigger on every beat.</summary>
public class AnimationTick : AnimationTrigger, ITickListener
{
    public void Tick(int bpm) => Trigger();
}

/// <summary>Fires its triggers once, the first frame the song time passes <see cref="timeTrigger"/>.</summary>
public class TimeMusicTrigger : Component
{
    public float timeTrigger;
    public DoTrigger[] listTrigger = [];
    public bool hasFired;

    protected override void Update()
    {
        if (hasFired) return;
        var game = GameController.THIS;
        if (game == null || game.musicController == null) return;
        if (game.musicController.GetCurrentTimePlay() > timeTrigger)
        {
            hasFired = true;
            foreach (var trigger in listTrigger)
                if (trigger != null) trigger.Trigger();
        }
    }
}
