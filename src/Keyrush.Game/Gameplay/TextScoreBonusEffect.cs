using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Gameplay;

/// <summary>Judgement grades of a hit.</summary>
public enum HitQuality
{
    PERFECT = 0,
    GOOD = 1,
    COOL = 2,
    BAD = 3,
}

/// <summary>
/// Shows the grade picture of each judged hit with a short text (the combo) that pops in from half
/// size in 0.1 s, stays 0.5 s and fades out in 0.4 s; then the grade picture is hidden. A new judgement
/// interrupts the running one. A stage without a text label shows the pictures alone.
/// </summary>
public class TextScoreBonusEffect : Component
{
    public Color colorEffectBad = Color.White;
    public Color colorEffectCool = Color.White;
    public Color colorEffectGood = Color.White;
    public Color colorEffectPerfect = Color.White;
    public SceneObject? gTextBad;
    public SceneObject? gTextCool;
    public SceneObject? gTextGood;
    public SceneObject? gTextPerfect;
    public Label? mainText;

    public void PlayEffectByState(HitQuality grade, string text)
    {
        switch (grade)
        {
            case HitQuality.PERFECT: PlayTextEffect(gTextPerfect, text, colorEffectPerfect); break;
            case HitQuality.GOOD: PlayTextEffect(gTextGood, text, colorEffectGood); break;
            case HitQuality.COOL: PlayTextEffect(gTextCool, text, colorEffectCool); break;
            case HitQuality.BAD: PlayTextEffect(gTextBad, text, colorEffectBad); break;
        }
    }

    public void PlayTextEffect(SceneObject? grade, string text, Color color)
    {
        if (gTextBad != null) gTextBad.SetActive(false);
        if (gTextCool != null) gTextCool.SetActive(false);
        if (gTextGood != null) gTextGood.SetActive(false);
        if (gTextPerfect != null) gTextPerfect.SetActive(false);
        if (grade != null) grade.SetActive(true);

        // A new judgement restarts the timeline; the interrupted one never hides the new grade.
        shownGrade = grade;
        clock = 0f;
        var label = mainText;
        if (label != null)
        {
            label.Text = text ?? "";
            label.Color = color;
            startAlpha = color.A;
            label.Transform.LocalScale = new Vector3(PopFromScale, PopFromScale, 0);
        }
    }

    /// <summary>Seconds of the pop-in, the hold and the fade-out of the text, and the effect's whole length.</summary>
    public const float PopSeconds = 0.1f, HoldSeconds = 0.5f, FadeSeconds = 0.4f, Seconds = PopSeconds + HoldSeconds + FadeSeconds;
    const float PopFromScale = 0.5f;

    // The running timeline (negative when idle), stepped here so that a judgement allocates nothing.
    float clock = -1f;
    float startAlpha = 1f;
    SceneObject? shownGrade;

    protected override void Update()
    {
        if (clock < 0f) return;
        clock += Time.DeltaTime;
        var label = mainText;
        if (label != null)
        {
            float pop = Eases.Evaluate(Eases.Default, clock / PopSeconds);
            float s = PopFromScale + (1f - PopFromScale) * pop;
            label.Transform.LocalScale = new Vector3(s, s, 0);
            if (clock > PopSeconds + HoldSeconds)
            {
                float fade = Eases.Evaluate(Eases.Default, (clock - PopSeconds - HoldSeconds) / FadeSeconds);
                label.Color = label.Color.WithAlpha(startAlpha * (1f - fade));
            }
        }
        if (clock >= Seconds)
        {
            clock = -1f;
            if (shownGrade != null) shownGrade.SetActive(false);
            shownGrade = null;
        }
    }
}
