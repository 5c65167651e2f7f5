using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Game.Gameplay;

/// <summary>Judgement grades of a hit.</summary>
public enum HitQuality
{
    PERFECT = 0,
    GOOD = 1,
    COOL = 2,
    BAD = 3,
}

/// <summary>Shows the grade picture of each judged hit and a short text beside it that pops in and fades.</summary>
public partial class TextScoreBonusEffect : Component
{
    public Color colorEffectBad = Color.White;
    public Color colorEffectCool = Color.White;
    public Color colorEffectGood = Color.White;
    public Color colorEffectPerfect = Color.White;
    public SceneObject? gTextBad;
    public SceneObject? gTextCool;
    public SceneObject? gTextGood;
    public SceneObject? gTextPerfect;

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
        foreach (var g in new[] { gTextBad, gTextCool, gTextGood, gTextPerfect })
            if (g != null) g.SetActive(false);
        if (grade != null) grade.SetActive(true);
        ShowText(grade, text, color);
    }

    partial void ShowText(SceneObject? grade, string text, Color color);
}
