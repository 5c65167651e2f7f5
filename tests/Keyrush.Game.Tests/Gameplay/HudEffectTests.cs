/*
 * Checks two pieces of the in-game display: the health bar with its portraits, and the judgement
 * effect that flashes a grade with the combo text. Both are built from bare scene objects, without
 * a stage. Health changes and portrait swaps are checked right after the call, while the bar's
 * fill and the effect's fading need the host to run for some seconds. For the bar, Reset comes
 * first, since it takes the singers' icons from the map and sets the starting health.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Presentation;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.Gameplay;

public class HealthBarTests
{
    static Sprite Pic(int w, int h, string name)
    {
        var s = Sprite.Create(Texture.Solid(w, h, 255, 255, 255), 100f);
        s.Name = name;
        return s;
    }

    sealed class Bar
    {
        public readonly HealthBar bar;
        public readonly MapData map;
        /// <summary>
        /// Counts each onDie call, so repeated deaths can be told from a single one.
        /// </summary>
        public int deaths;

        public Bar()
        {
            bar = new SceneObject("Health").AddComponent<HealthBar>();
            bar.fillImage = new SceneObject("Fill", typeof(RectTransform)).AddComponent<Image>();
            bar.myIcon = new SceneObject("Me", typeof(RectTransform)).AddComponent<Image>();
            bar.opIcon = new SceneObject("Op", typeof(RectTransform)).AddComponent<Image>();
            bar.myIcon.RectTransform.SizeDelta = new System.Numerics.Vector2(100, 100);
            map = new SceneObject("Stage").AddComponent<MapData>();
            map.myPlayer = Singer("me");
            map.opPlayer = Singer("op");
            bar.onDie += () => deaths++;
        }

        static Character Singer(string name)
        {
            var c = new SceneObject(name).AddComponent<Character>();
            // The pictures are twice as wide as high, so a portrait 100 wide must become 50 high.
            c.icon = Pic(200, 100, name + "-icon");
            c.iconDie = Pic(200, 100, name + "-die");
            return c;
        }

        /// <summary>
        /// Player first, then opponent. The names come from the sprites, so a test can compare both
        /// portraits in one string.
        /// </summary>
        public string Faces => bar.myIcon!.Sprite!.Name + "," + bar.opIcon!.Sprite!.Name;
    }

    [Fact]
    public void Reset_starts_half_full_and_the_bar_follows_in_half_a_second()
    {
        using var w = new TestWorld();
        var b = new Bar();
        b.bar.Reset(b.map);
        Assert.Equal(15, b.bar.health);
        Assert.Equal("me-icon,op-icon", b.Faces);
        w.Host.RunSeconds(0.6);
        Assert.Equal(0.5f, b.bar.fillImage!.FillAmount, 3);
        // Portraits keep their width and take the picture's proportions.
        Assert.Equal(50f, b.bar.myIcon!.RectTransform.SizeDelta.Y, 3);
    }

    /// <summary>
    /// With a maximum of 30, the opponent looks beaten from 22 up and the player from 7 down. These
    /// limits match three quarters and one quarter rounded down: 22.5 to 22 and 7.5 to 7.
    /// </summary>
    [Theory]
    [InlineData(22, "me-icon,op-die")]
    [InlineData(21, "me-icon,op-icon")]
    [InlineData(8, "me-icon,op-icon")]
    [InlineData(7, "me-die,op-icon")]
    public void Portraits_show_who_is_losing(int health, string faces)
    {
        using var w = new TestWorld();
        var b = new Bar();
        b.bar.Reset(b.map);
        b.bar.health = health;
        // Setting health directly does not go through Increase or Decrease, so the portraits are
        // refreshed by hand.
        b.bar.UpdateBar();
        Assert.Equal(faces, b.Faces);
    }

    [Fact]
    public void Health_is_clamped_and_every_decrease_to_zero_fires_the_death_event()
    {
        using var w = new TestWorld();
        var b = new Bar();
        b.bar.Reset(b.map);
        b.bar.health = 4;
        // Takes 6 from 4, which must stop at 0 instead of going to -2.
        b.bar.Decrease(3); // a long-note miss: 3 units of 2
        Assert.Equal(0, b.bar.health);
        Assert.Equal(1, b.deaths);
        // Health is already 0 here, yet the event fires again, so a listener on onDie has to cope
        // with repeated calls.
        b.bar.Decrease(1);
        Assert.Equal(2, b.deaths);
        b.bar.RefillFull();
        b.bar.Increase(1);
        Assert.Equal(30, b.bar.health);
    }

    [Fact]
    public void A_configured_maximum_moves_the_thresholds()
    {
        using var w = new TestWorld();
        // An odd maximum shows the rounding: half of 31 gives 15, three quarters (23.25) gives 23
        // and one quarter (7.75) gives 7.
        GameConfig.MAXHEL = 31;
        var b = new Bar();
        b.bar.Reset(b.map);
        Assert.Equal(15, b.bar.health);
        b.bar.health = 23;
        b.bar.UpdateBar();
        Assert.Equal("me-icon,op-die", b.Faces);
        b.bar.health = 7;
        b.bar.UpdateBar();
        Assert.Equal("me-die,op-icon", b.Faces);
    }
}

public class JudgementEffectTests
{
    static (TextScoreBonusEffect fx, SceneObject perfect, SceneObject good) Effect()
    {
        var fx = new SceneObject("Judgement").AddComponent<TextScoreBonusEffect>();
        // Grades start inactive, so one that is visible later was switched on by the effect.
        SceneObject Grade(string n) { var g = new SceneObject(n); g.Transform.SetParent(fx.Transform, false); g.SetActive(false); return g; }
        var perfect = Grade("Perfect");
        var good = Grade("Good");
        fx.gTextPerfect = perfect;
        fx.gTextGood = good;
        fx.gTextCool = Grade("Cool");
        fx.gTextBad = Grade("Bad");
        fx.mainText = new SceneObject("Combo", typeof(RectTransform)).AddComponent<Label>();
        return (fx, perfect, good);
    }

    [Fact]
    public void A_new_judgement_hides_the_old_grade_at_once_and_shows_the_new_one_its_full_second()
    {
        using var w = new TestWorld();
        var (fx, perfect, good) = Effect();
        fx.PlayEffectByState(HitQuality.PERFECT, "");
        Assert.True(perfect.ActiveSelf);
        // Read before any frame runs: the text starts at half size and grows from there.
        Assert.Equal(0.5f, fx.mainText!.Transform.LocalScale.X);
        w.Host.RunSeconds(0.3);
        fx.PlayEffectByState(HitQuality.GOOD, " x5");
        Assert.False(perfect.ActiveSelf);
        Assert.True(good.ActiveSelf);
        Assert.Equal(" x5", fx.mainText.Text);
        Assert.Equal(1f, fx.mainText.Color.A);
        // The second grade starts at 0.3 s and lasts until 1.3 s. This run ends at 1.2 s, after
        // the first sequence's end at 1.0 s, so a leftover hide from that sequence would be
        // caught. The next run reaches 1.4 s, when the grade must be gone.
        w.Host.RunSeconds(0.9); // past where the first sequence would have ended
        Assert.True(good.ActiveSelf);
        w.Host.RunSeconds(0.2);
        Assert.False(good.ActiveSelf);
        Assert.Equal(0f, fx.mainText.Color.A, 3);
    }

    /// <summary>
    /// Hiding the grade must not depend on the text's animation, or a stage with no label would
    /// keep the grade on screen.
    /// </summary>
    [Fact]
    public void A_stage_without_a_text_label_still_hides_its_grade()
    {
        using var w = new TestWorld();
        var (fx, perfect, _) = Effect();
        fx.mainText = null;
        fx.PlayEffectByState(HitQuality.PERFECT, " x2");
        Assert.True(perfect.ActiveSelf);
        w.Host.RunSeconds(1.1);
        Assert.False(perfect.ActiveSelf);
    }
}
