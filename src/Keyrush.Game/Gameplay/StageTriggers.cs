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

    // The running pulse: seconds since the beat, negative when idle. Stepped here, so a beat allocates nothing.
    float pulseClock = -1f;

    public void Tick(int bpm)
    {
        if (!started) Start();
        Transform.LocalScale = new Vector3(originalScale.X, originalScale.Y, 0);
        pulseClock = 0f;
    }

    protected override void Update()
    {
        if (pulseClock < 0f) return;
        pulseClock += Time.DeltaTime;
        var from = new Vector3(originalScale.X, originalScale.Y, 0);
        var to = new Vector3(scale.X, scale.Y, 0);
        if (time <= 0f || pulseClock >= 2f * time)
        {
            Transform.LocalScale = from;
            pulseClock = -1f;
            return;
        }
        bool outward = pulseClock < time;
        float k = Eases.Evaluate(Eases.Default, outward ? pulseClock / time : (pulseClock - time) / time);
        Transform.LocalScale = outward ? Vector3.Lerp(from, to, k) : Vector3.Lerp(to, from, k);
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
