using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using Keyrush.Game.Presentation;
using Keyrush.Game.Services.Ads;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The story box a <see cref="Dialog"/> builds for itself when the scene links it no text label: a
/// screen canvas over the game's display (below the loading overlays) with the panel near the bottom,
/// kept clear of the banner, the speaking character's talking bust rising from behind its top edge
/// (the opponent on the left, the player on the right), a name plate on the bust, the typed text and a
/// blinking mark once the line is complete. A tap on the panel or a bust is a tap on the dialogue.
/// Layout units are those of the shared 1080 x 1920 screen layout.
/// </summary>
public sealed class DialogBox : Component, IPointerHandler
{
    /// <summary>Above the game's display (10), below the toasts and the loading overlays.</summary>
    public const int SortingOrder = 20;
    /// <summary>Lowest bottom edge of the panel: clear of the stage's skip button and of a phone's bottom bar.</summary>
    public const float SafeBottom = 390;
    /// <summary>Gap kept between a shown banner and the panel.</summary>
    public const float BannerGap = 40;
    public const float SideMargin = 36;
    public const float PanelHeight = 310;
    public const float BustSize = 400;
    /// <summary>How far the busts sit behind the panel's top edge.</summary>
    public const float BustSink = 36;

    static readonly Color Ink = new(0.16f, 0.12f, 0.28f, 1f);
    static readonly Color TextColor = new(0.97f, 0.95f, 1f, 1f);

    public Dialog? dialog;
    public RectTransform? panel;
    public RectTransform? namePlate;
    public Label? nameLabel;
    public Label? nextMark;

    float appliedBottom = -1;
    float blink;

    /// <summary>Builds the box for <paramref name="owner"/>, fills in its unset links, and leaves the box hidden.</summary>
    public static DialogBox Build(Dialog owner)
    {
        var so = new SceneObject("DialogCanvas", typeof(RectTransform));
        ShellCanvas.Make(so, SortingOrder);
        var root = so.Transform;
        var box = so.AddComponent<DialogBox>();
        box.dialog = owner;

        // Busts first, so the panel covers their lower edge.
        var op = Bust(root, "OpTalk", owner.opTalk, left: true);
        var me = Bust(root, "MyTalk", owner.myTalk, left: false);

        var panel = ShellCanvas.Child(root, "Panel");
        panel.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, SafeBottom), new Vector2(-2 * SideMargin, PanelHeight));
        PanelImage(panel, "Sprites/UI/dialog_box", new Color(0.13f, 0.12f, 0.22f, 0.95f));
        box.panel = panel;

        var text = ShellCanvas.Child(panel, "Text");
        text.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(-120, -124));
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = 50;
        label.Color = TextColor;
        label.Alignment = TextAnchor.UpperLeft;
        label.Wrap = true;
        label.LineSpacing = 1.1f;
        label.RaycastTarget = false;

        var mark = ShellCanvas.Child(panel, "Next");
        mark.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-44, 26), new Vector2(60, 60));
        box.nextMark = mark.SceneObject.AddComponent<Label>();
        box.nextMark.Text = "»";
        box.nextMark.FontSize = 60;
        box.nextMark.Color = new Color(0.55f, 0.85f, 1f, 1f);
        box.nextMark.Alignment = TextAnchor.MiddleCenter;
        box.nextMark.RaycastTarget = false;

        // The name plate sits on the panel's top edge under the speaking bust.
        var plate = ShellCanvas.Child(panel, "NamePlate");
        plate.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 104));
        PanelImage(plate, "Sprites/UI/button_secondary", new Color(1f, 0.97f, 0.9f, 1f)).RaycastTarget = false;
        var name = ShellCanvas.FullScreenChild(plate, "Name");
        box.nameLabel = name.SceneObject.AddComponent<Label>();
        box.nameLabel.FontSize = 46;
        box.nameLabel.Color = Ink;
        box.nameLabel.Alignment = TextAnchor.MiddleCenter;
        box.nameLabel.Wrap = false;
        box.nameLabel.RaycastTarget = false;
        box.namePlate = plate;

        if (owner.dialogText == null) owner.dialogText = label;
        if (owner.opPlayer == null) owner.opPlayer = op;
        if (owner.myPlayer == null) owner.myPlayer = me;
        so.SetActive(false);
        return box;
    }

    /// <summary>The packaged panel sprite (sliced when it has a border), or a plain <paramref name="fallback"/> rectangle without it.</summary>
    static Image PanelImage(RectTransform rt, string sprite, Color fallback)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = ShellCanvas.OptionalSprite(sprite);
        if (image.Sprite == null) image.Color = fallback;
        else if (image.Sprite.HasBorder) image.Type = ImageType.Sliced;
        return image;
    }

    static SceneObject Bust(Transform root, string name, List<Sprite> talk, bool left)
    {
        var rt = ShellCanvas.Child(root, name);
        float x = SideMargin + 40 + BustSize / 2;
        var anchor = new Vector2(left ? 0 : 1, 0);
        rt.Set(anchor, anchor, new Vector2(0.5f, 0), new Vector2(left ? x : -x, SafeBottom + PanelHeight - BustSink), new Vector2(BustSize, BustSize));
        var frames = talk.Where(s => s != null).ToList();
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = frames.Count > 0 ? frames[0] : null;
        image.PreserveAspect = true;
        if (image.Sprite == null) image.Color = new Color(1, 1, 1, 0);
        // Mouth closed, open, closed...: the animation stops on its last frame, the closed mouth.
        var anim = rt.SceneObject.AddComponent<ImageAnimate>();
        anim.autoPlay = false;
        anim.isLoop = true;
        anim.timeChange = 0.12f;
        anim.spriteList.Clear();
        if (frames.Count > 1) anim.spriteList.AddRange(frames.Skip(1));
        if (frames.Count > 0) anim.spriteList.Add(frames[0]);
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    /// <summary>Name plate of the line's speaker, on the speaker's side.</summary>
    public void ShowSpeaker(string speaker, bool isPlayer)
    {
        if (namePlate == null || nameLabel == null || dialog == null) return;
        string name = isPlayer ? dialog.myName : dialog.opName;
        if (name.Length == 0) name = speaker.Length > 0 ? char.ToUpperInvariant(speaker[0]) + speaker[1..] : "";
        nameLabel.Text = name;
        namePlate.SceneObject.SetActive(name.Length > 0);
        float x = SideMargin + 40 + BustSize / 2 - SideMargin;
        namePlate.AnchorMin = namePlate.AnchorMax = new Vector2(isPlayer ? 1 : 0, 1);
        namePlate.AnchoredPosition = new Vector2(isPlayer ? -x : x, 0);
    }

    public void OnPointerClick(in PointerEvent e)
    {
        if (dialog != null && dialog.SceneObject.ActiveSelf) dialog.OnTap();
    }

    protected override void Update()
    {
        PlaceAboveBanner();
        if (nextMark == null || dialog == null) return;
        bool waiting = !dialog.IsTyping;
        if (nextMark.SceneObject.ActiveSelf != waiting) nextMark.SceneObject.SetActive(waiting);
        if (!waiting) { blink = 0; return; }
        blink += Time.DeltaTime;
        var c = nextMark.Color;
        nextMark.Color = new Color(c.R, c.G, c.B, 0.55f + 0.45f * MathF.Cos(blink * 5f));
    }

    /// <summary>Panel and busts move up while a banner is shown, so the banner never covers the text.</summary>
    void PlaceAboveBanner()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || panel == null) return;
        float banner = BannerArea.heightDevideWidth * canvas.RectTransform.Rect.Width;
        float bottom = MathF.Max(SafeBottom, banner > 0 ? banner + BannerGap : 0);
        if (bottom == appliedBottom) return;
        appliedBottom = bottom;
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, bottom);
        foreach (var bust in new[] { dialog != null ? dialog.opPlayer : null, dialog != null ? dialog.myPlayer : null })
        {
            if (bust == null || bust.Transform is not RectTransform rt || rt.Parent != Transform) continue;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, bottom + PanelHeight - BustSink);
        }
    }
}
