/*
 * Pins the rules of judging and scoring, and the way lane keys turn into touches. The rule tests
 * call GameRules directly with values on and beside the limits and need no host. The lane key
 * tests run a headless host: they press scripted keys, step one frame at a time and compare the
 * touches that each frame reports.
 */
using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Inputs;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Tests.GameLoop;

public class RulesTests
{
    /// <summary>
    /// The sign does not matter: 1, 2 and 4 are the last distances of PERFECT, GOOD and COOL, and
    /// 4.01 is already BAD.
    /// </summary>
    [Theory]
    [InlineData(0f, HitQuality.PERFECT)]
    [InlineData(1.0f, HitQuality.PERFECT)]
    [InlineData(-1.0f, HitQuality.PERFECT)]
    [InlineData(1.01f, HitQuality.GOOD)]
    [InlineData(2.0f, HitQuality.GOOD)]
    [InlineData(-2.01f, HitQuality.COOL)]
    [InlineData(4.0f, HitQuality.COOL)]
    [InlineData(4.01f, HitQuality.BAD)]
    [InlineData(-9f, HitQuality.BAD)]
    public void Judgement_bands_include_their_bounds(float distance, HitQuality expected)
        => Assert.Equal(expected, GameRules.Judge(distance));

    /// <summary>
    /// PERFECT pays combo + 2, so a combo of 4 gives 6. The other grades pay 2, 1 and 0 even at a
    /// combo of 9.
    /// </summary>
    [Theory]
    [InlineData(HitQuality.PERFECT, 4, 6)]
    [InlineData(HitQuality.PERFECT, 0, 2)]
    [InlineData(HitQuality.GOOD, 9, 2)]
    [InlineData(HitQuality.COOL, 9, 1)]
    [InlineData(HitQuality.BAD, 9, 0)]
    public void Touch_bonus(HitQuality q, int combo, int bonus) => Assert.Equal(bonus, GameRules.TouchBonus(q, combo));

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, " x2")]
    [InlineData(3, " x3")]
    [InlineData(1000, " x1000")]
    public void Combo_text(int combo, string text) => Assert.Equal(text, GameRules.ComboText(combo));

    /// <summary>
    /// With 3 judged and 1 missed, 2 / 3 is 66.666..., which is cut to 66.66 and not rounded to
    /// 66.67. With nothing judged yet the accuracy is 100 and the perfect percent 0.
    /// </summary>
    [Theory]
    // judged, missed, perfect -> accuracy, perfect percent
    [InlineData(0, 0, 0, "100", "0")]
    [InlineData(8, 1, 5, "87.5", "62.5")]
    [InlineData(3, 1, 0, "66.66", "0")]
    [InlineData(3, 0, 2, "100", "66.66")]
    [InlineData(1, 1, 0, "0", "0")]
    // more misses or perfects than judged notes can never leave 0..100
    [InlineData(2, 5, 7, "0", "100")]
    public void Accuracy_and_perfect_percent_truncate_and_stay_in_range(int judged, int missed, int perfect, string acc, string pp)
    {
        // The invariant culture keeps a machine that writes decimal commas from failing the text
        // comparison.
        Assert.Equal(acc, GameRules.Accuracy(judged, missed).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(pp, GameRules.PerfectPercent(judged, perfect).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A smaller rank is better: a flawless result gives 1, while two different weak results both
    /// give 99.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1)]
    [InlineData(50f, 10f, 99)]
    [InlineData(60.5f, 30.25f, 99)]
    [InlineData(80.75f, 40.5f, 78)]
    public void Top_percent_rank(float acc, float pp, int rank) => Assert.Equal(rank, GameRules.TopPercent(acc, pp));
}

public class LaneKeyTests
{
    static void SetLanes()
    {
        // The lanes get x = 10, 20, 30 and 40 at one height, so x alone tells which lane a touch
        // belongs to.
        for (int i = 0; i < 4; i++) LaneInput.SetLane(i, new Vector2(10 + 10 * i, 800));
    }

    static List<Touch> Frame(HeadlessHost h)
    {
        h.Step();
        return Input.Touches.Where(t => t.FingerId >= LaneInput.FirstFingerId).ToList();
    }

    [Fact]
    public void Held_lane_keys_become_touches_on_the_registered_lane_positions()
    {
        using var h = new HeadlessHost();
        SetLanes();
        h.Input.Press(Key.D);
        h.Input.Press(Key.Right); // chord: lanes 0 and 3
        var f1 = Frame(h);
        // Finger ids are 100 plus the lane, so D on lane 0 gives 100 and Right on lane 3 gives
        // 103.
        Assert.Equal(new[] { (100, TouchPhase.Began, 10f), (103, TouchPhase.Began, 40f) }, f1.Select(t => (t.FingerId, t.Phase, t.Position.X)));
        var f2 = Frame(h);
        Assert.All(f2, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        h.Input.Release(Key.D);
        var f3 = Frame(h);
        Assert.Equal(new[] { (100, TouchPhase.Ended), (103, TouchPhase.Stationary) }, f3.Select(t => (t.FingerId, t.Phase)));
        // An Ended touch is reported for one frame only, which leaves just the key still held.
        Assert.Single(Frame(h));
    }

    [Fact]
    public void A_tap_between_two_frames_begins_then_ends_and_nothing_without_positions()
    {
        using var h = new HeadlessHost();
        h.Input.Tap(Key.J);
        Assert.Empty(Frame(h));
        SetLanes();
        h.Input.Tap(Key.J);
        // Press and release both fell between two frames, yet they are spread over two, so the
        // game sees the touch begin before it ends.
        Assert.Equal(new[] { (102, TouchPhase.Began) }, Frame(h).Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new[] { (102, TouchPhase.Ended) }, Frame(h).Select(t => (t.FingerId, t.Phase)));
        Assert.Empty(Frame(h));
    }
}
