using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The player's health during a song (0 .. <c>GameConfig.MAXHEL</c>), drawn as a bar between the two
/// portraits; a side far behind shows its losing portrait. A decrease that leaves 0 fires <see cref="onDie"/>.
/// </summary>
public class HealthBar : Component
{
    public int health = 30;
    public Image? fillImage;
    public Slider? iconSlider;
    public Image? myIcon;
    public Image? opIcon;
    public MapData? mapData;

    public event Action? onDie;

    /// <summary>Seconds the bar and the portrait slider take to reach a new share.</summary>
    public const float FollowSeconds = 0.5f;

    // The bar's move to its new share, stepped here so that a change of health allocates nothing.
    float fillFrom, sliderFrom, fillTo, sliderTo, followElapsed = FollowSeconds;

    static int Max => GameConfig.MAXHEL;

    public void Reset(MapData? map)
    {
        mapData = map;
        health = Max / 2;
        UpdateBar();
    }

    public void Decrease(int units)
    {
        health = Math.Clamp(health - units * GameConfig.HDCSAM, 0, Math.Max(0, Max));
        if (health <= 0) onDie?.Invoke();
        UpdateBar();
    }

    public void Increase(int units)
    {
        health = Math.Clamp(health + units * GameConfig.HINSAM, 0, Math.Max(0, Max));
        UpdateBar();
    }

    public void RefillFull()
    {
        health = Max;
        UpdateBar();
    }

    /// <summary>The opponent's share of the bar: (maximum − health) / maximum.</summary>
    public float OpponentShare => Max > 0 ? (Max - health) / (float)Max : 0f;

    public void UpdateBar()
    {
        float share = OpponentShare;
        fillFrom = fillImage != null ? fillImage.FillAmount : 0f;
        sliderFrom = iconSlider != null ? iconSlider.Value : 0f;
        fillTo = share;
        sliderTo = 1 - share;
        followElapsed = 0;
        int quarter = Max / 4;
        int threeQuarters = Max * 3 / 4;
        var me = mapData != null ? mapData.myPlayer : null;
        var op = mapData != null ? mapData.opPlayer : null;
        bool playerLosing = health <= quarter;
        bool opponentLosing = !playerLosing && health >= threeQuarters;
        Show(myIcon, me == null ? null : playerLosing ? me.iconDie : me.icon);
        Show(opIcon, op == null ? null : opponentLosing ? op.iconDie : op.icon);
    }

    protected override void Update()
    {
        if (followElapsed >= FollowSeconds) return;
        followElapsed += Time.DeltaTime;
        float k = Eases.Evaluate(Eases.Default, followElapsed / FollowSeconds);
        if (fillImage != null) fillImage.FillAmount = fillFrom + (fillTo - fillFrom) * k;
        if (iconSlider != null) iconSlider.Value = sliderFrom + (sliderTo - sliderFrom) * k;
    }

    static void Show(Image? target, Sprite? picture)
    {
        if (target == null || picture == null) return;
        target.Sprite = picture;
        var size = picture.PixelSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var rt = target.RectTransform;
        var d = rt.SizeDelta;
        rt.SizeDelta = new System.Numerics.Vector2(d.X, d.X * size.Y / size.X);
    }
}
