/*
 * Builds the shell's loading overlays and toast in code, one builder method per template. Register
 * files each builder under the TemplatePath of the component it serves, and the same path also
 * names the root object. A builder takes an optional parent, creates the root and its children
 * through the shared helpers, attaches the controlling component last, and returns the root. The
 * overlay builders also hand their component references to the parts it drives, so those parts
 * must exist first.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Ui;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Boot;

/// <summary>
/// The packaged object templates of the shell: the two loading overlays (screen canvases above
/// everything, a dark full-screen background that takes every touch, a percentage in the middle) and
/// the toast (a rounded dark panel with one line of text).
/// </summary>
public static class ShellTemplates
{
    /// <summary>Background of the loading overlays (its opacity is what the fade overlay fades).</summary>
    public static readonly Color OverlayColor = new(0.04f, 0.03f, 0.09f, 1f);
    /// <summary>
    /// At alpha 0.9 a tenth of what lies behind the panel still shows through.
    /// </summary>
    public static readonly Color ToastColor = new(0.08f, 0.07f, 0.14f, 0.9f);
    public const float PercentFontSize = 64f;
    public const float ToastFontSize = 44f;
    public const float ToastCornerRadius = 24f;
    public const string IconSprite = "Sprites/UI/app_icon";

    /// <summary>
    /// Passes the builder methods themselves, so each call of a builder makes a separate object
    /// tree.
    /// </summary>
    public static void Register()
    {
        Templates.Register(AlphaLoading.TemplatePath, BuildAlphaLoading);
        Templates.Register(SceneLoading.TemplatePath, BuildSceneLoading);
        Templates.Register(ToastManager.TemplatePath, BuildToast);
    }

    /// <summary>
    /// The RectTransform is requested at construction, which is what lets BuildToast cast
    /// root.Transform. With a null parent the root stays unattached.
    /// </summary>
    static SceneObject Root(string name, Transform? parent)
    {
        var root = new SceneObject(name, typeof(RectTransform));
        if (parent != null) root.Transform.SetParent(parent, false);
        return root;
    }

    /// <summary>
    /// Starts opaque, as OverlayColor has alpha 1; a caller that needs a hidden start must lower
    /// the alpha itself.
    /// </summary>
    static Image FullScreenBackground(Transform parent)
    {
        var bg = ShellCanvas.FullScreenChild(parent, "bg").SceneObject.AddComponent<Image>();
        bg.Color = OverlayColor;
        bg.RaycastTarget = true;
        return bg;
    }

    /// <summary>
    /// The 600 by 120 box is centred in its parent and shifted vertically by y, so 0 means the
    /// exact middle.
    /// </summary>
    static Label PercentLabel(Transform parent, float y)
    {
        var rt = ShellCanvas.Child(parent, "LoadingText");
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(600, 120));
        return WhiteLine(rt, PercentFontSize);
    }

    /// <summary>One unwrapped line of white text, centred in <paramref name="rt"/>, that takes no touches.</summary>
    static Label WhiteLine(RectTransform rt, float fontSize)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }

    static SceneObject BuildAlphaLoading(Transform? parent)
    {
        var root = Root(AlphaLoading.TemplatePath, parent);
        ShellCanvas.Make(root, ShellCanvas.OverlayOrder);
        var bg = FullScreenBackground(root.Transform);
        // Only alpha changes, so the dark tint is kept for fading in. The text gets the same
        // treatment, otherwise the percentage would show over an invisible background.
        bg.Color = bg.Color with { A = 0f };
        var text = PercentLabel(root.Transform, 0);
        text.Color = text.Color with { A = 0f };
        var overlay = root.AddComponent<AlphaLoading>();
        overlay.bg = bg;
        overlay.loadingText = text;
        return root;
    }

    static SceneObject BuildSceneLoading(Transform? parent)
    {
        var root = Root(SceneLoading.TemplatePath, parent);
        ShellCanvas.Make(root, ShellCanvas.OverlayOrder);
        var bg = FullScreenBackground(root.Transform).SceneObject;
        // Icon and text sit under their own node beside the background, so the component can
        // handle them separately from it.
        var content = ShellCanvas.FullScreenChild(root.Transform, "content");
        var icon = ShellCanvas.OptionalSprite(IconSprite);
        if (icon != null)
        {
            var rt = ShellCanvas.Child(content, "Icon");
            rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(320, 320));
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = icon;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
        // With the icon, whose 320 units centred at 160 span 0 to 320, the 120-high text box moves
        // to -80 and spans -140 to -20, leaving a gap of 20. Without the sprite the text takes the
        // middle.
        var text = PercentLabel(content, icon != null ? -80 : 0);
        var overlay = root.AddComponent<SceneLoading>();
        overlay.bg = bg;
        overlay.content = content.SceneObject;
        overlay.loadingText = text;
        return root;
    }

    static SceneObject BuildToast(Transform? parent)
    {
        var root = Root(ToastManager.TemplatePath, parent);
        var rect = (RectTransform)root.Transform;
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 64));
        var panel = root.AddComponent<Image>();
        panel.Color = ToastColor;
        panel.CornerRadius = ToastCornerRadius;
        panel.RaycastTarget = false;
        var textRect = ShellCanvas.Child(root.Transform, "Text");
        // Leaves a margin of 10 at each side and 5 above and below inside the 400 by 64 panel. The
        // line doesn't wrap, so longer text isn't broken to fit this width.
        textRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 54));
        WhiteLine(textRect, ToastFontSize);
        var toast = root.AddComponent<Toast>();
        toast.startPosition = -400f;
        return root;
    }
}
