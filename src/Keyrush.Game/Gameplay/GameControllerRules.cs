namespace Keyrush.Game.Gameplay;

/// <summary>
/// The arithmetic of judging and scoring, kept free of scene objects so that the tables can be checked
/// on their own: judgement bands, touch bonus, combo text and the percentages of the score line.
/// </summary>
public static class GameRules
{
    /// <summary>Half widths of the PERFECT, GOOD and COOL bands in world units (bounds included).</summary>
    public const float PerfectBand = 1f, GoodBand = 2f, CoolBand = 4f;

    /// <summary>Grade of a touch whose note is <paramref name="distance"/> above (or below) the tap line.</summary>
    public static HitQuality Judge(float distance)
    {
        float d = MathF.Abs(distance);
        if (d <= PerfectBand) return HitQuality.PERFECT;
        if (d <= GoodBand) return HitQuality.GOOD;
        if (d <= CoolBand) return HitQuality.COOL;
        return HitQuality.BAD;
    }

    /// <summary>Score bonus of a touch: PERFECT the combo + 2, GOOD 2, COOL 1, BAD 0.</summary>
    public static int TouchBonus(HitQuality quality, int combo) => quality switch
    {
        HitQuality.PERFECT => combo + 2,
        HitQuality.GOOD => 2,
        HitQuality.COOL => 1,
        _ => 0,
    };

    static readonly string[] comboTexts = BuildComboTexts(256);

    static string[] BuildComboTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i < 2 ? "" : " x" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The text shown with a judgement: empty below a combo of 2, else " x" and the combo.</summary>
    public static string ComboText(int combo)
    {
        if (combo < 2) return "";
        if (combo < comboTexts.Length) return comboTexts[combo];
        return " x" + combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// part / whole as a percentage truncated to two decimals, computed in integers so that 2/3 gives
    /// 66.66 and never 66.67; clamped to 0..100. <paramref name="whenEmpty"/> when whole is 0.
    /// </summary>
    public static float Percent(int part, int whole, float whenEmpty)
    {
        if (whole <= 0) return whenEmpty;
        long p = Math.Clamp(part, 0, whole);
        long hundredths = p * 10000L / whole;
        return (float)(hundredths / 100m);
    }

    /// <summary>Accuracy in percent of judged notes (hit or missed): 100 before any judgement.</summary>
    public static float Accuracy(int judged, int missed) => Percent(judged - missed, judged, 100f);

    /// <summary>PERFECT share of judged notes in percent: 0 before any judgement.</summary>
    public static float PerfectPercent(int judged, int perfect) => Percent(perfect, judged, 0f);

    /// <summary>The result screen's rank: 200 − accuracy − perfect percent, truncated, clamped to 1..99.</summary>
    public static int TopPercent(float accuracy, float perfectPercent)
        => Math.Clamp((int)(200f - accuracy - perfectPercent), 1, 99);
}
