using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using UiImage = Keyrush.Engine.Ui.Image;

namespace Keyrush.Desktop.Demo;

/// <summary>
/// Small builders for the demo's canvas: objects placed by anchors and offsets from their parent's
/// edges, panels and buttons that use the packaged nine-slice art when it is there and plain rounded
/// rectangles when it is not.
/// </summary>
static class DemoUi
{
    public static readonly Color Text = Color.FromBytes(245, 242, 255);
    public static readonly Color Muted = Color.FromBytes(178, 170, 210);
    public static readonly Color Accent = Color.FromBytes(250, 204, 21);
    public static readonly Color PanelTint = Color.FromBytes(40, 34, 78, 235);
    /// <summary>Dark text on the light (secondary) buttons and the text field.</summary>
    public static readonly Color Ink = Color.FromBytes(30, 26, 60);
    public static readonly Color Track = Color.FromBytes(24, 20, 48);

    /// <summary>A sprite by resource path, or null (logged once by the resource cache) when content is missing.</summary>
    public static Sprite? SpriteOrNull(string path) => Assets.Load<Sprite>(path);

    /// <summary>A child object with a rectangle; anchors and offsets as the rect transform takes them.</summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        var rt = (RectTransform)so.Transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>Anchors a rectangle to its parent's top, stretched across with side margins: <paramref name="top"/> units down, <paramref name="height"/> tall.</summary>
    public static RectTransform TopBand(RectTransform rt, float top, float height, float left = 0, float right = 0)
    {
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Fills the parent between insets from each edge.</summary>
    public static RectTransform Inset(RectTransform rt, float left, float top, float right, float bottom)
    {
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A horizontal share (<paramref name="from"/>..<paramref name="to"/>, 0..1) of the parent, full height, with a gap on each side.</summary>
    public static RectTransform Column(RectTransform rt, float from, float to, float gap)
    {
        rt.Set(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(gap, 0);
        rt.OffsetMax = new Vector2(-gap, 0);
        return rt;
    }

    public static Label Label(RectTransform rt, string text, float size, TextAnchor alignment, Color color)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A nine-slice panel from <paramref name="spritePath"/>, or a rounded rectangle of <paramref name="fallback"/>.</summary>
    public static UiImage Panel(RectTransform rt, string spritePath, Color fallback, Color tint)
    {
        var image = rt.SceneObject.AddComponent<UiImage>();
        var sprite = SpriteOrNull(spritePath);
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Color = tint;
        }
        else
        {
            image.Color = fallback;
            image.CornerRadius = 14;
        }
        return image;
    }

    public static Button Button(RectTransform rt, string text, string spritePath, Color fallback, Color textColor, Action onClick)
    {
        var bg = Panel(rt, spritePath, fallback, Color.White);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.onClick.AddListener(onClick);
        var caption = Label(Inset(Node("Caption", rt), 8, 4, 8, 6), text, 20, TextAnchor.MiddleCenter, textColor);
        caption.BestFit = true;
        caption.MinSize = 12;
        caption.MaxSize = 20;
        caption.Wrap = false;
        return button;
    }
}
