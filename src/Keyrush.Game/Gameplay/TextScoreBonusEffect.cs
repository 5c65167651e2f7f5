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

        // The interrupted sequence is dropped without completing, so it never hides the new grade.
        Tween.Kill(this);
        var seq = Tween.Sequence().SetId(this);
        var label = mainText;
        if (label != null)
        {
            Tween.Kill(label);
            label.Text = text ?? "";
            label.Color = color;
            label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0);
            seq.Append(Tween.Scale(label.Transform, Vector3.One, 0.1f))
                .AppendInterval(0.5f)
                .Append(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 0f, 0.4f).SetTarget(label));
        }
        else
        {
            seq.AppendInterval(1.0f);
        }
        seq.OnComplete(() =>
        {
            if (grade != null) grade.SetActive(false);
        });
    }
}
