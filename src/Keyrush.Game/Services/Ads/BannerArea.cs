using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Services.Ads;

/// <summary>
/// Keeps screen content clear of the bottom banner: its own height follows the banner, and the
/// rectangles in <see cref="listReposition"/> have their bottom edge moved above it.
/// </summary>
public class BannerArea : Component
{
    /// <summary>Banner height divided by banner width in pixels; 0 while no banner is shown.</summary>
    public static float heightDevideWidth;
    public static BannerArea? ins;

    public List<RectTransform> listReposition = new();
    public float appliedRatio = -1f;

    static BannerArea() => EngineStatics.Register(() => { heightDevideWidth = 0; ins = null; });

    protected override void Awake()
    {
        ins = this;
        Transform.SetAsLastSibling();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void Update()
    {
        if (heightDevideWidth == appliedRatio) return;
        appliedRatio = heightDevideWidth;
        Apply(appliedRatio);
    }

    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);

    void Apply(float ratio)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float canvasWidth = canvas.RectTransform.Rect.Width;
        float bannerHeight = canvasWidth * ratio;
        if (Transform is RectTransform own)
            own.SetSizeWithCurrentAnchors(RectAxis.Vertical, Math.Max(0f, bannerHeight - own.AnchoredPosition.Y));
        foreach (var rect in listReposition)
        {
            if (rect == null) continue;
            rect.OffsetMin = new Vector2(rect.OffsetMin.X, bannerHeight);
        }
    }
}
