/*
 * Builds the title screen in code and starts a song from it. Build stacks background, shade and
 * content on one canvas, then puts a HomeStarter on the Play button; the click and the Enter key
 * both end in its Play method, which selects the first song and loads the game scene. UiBuild
 * supplies the node, image, label and button helpers used here, each creating a child object under
 * the given parent and returning the component to be positioned by the caller.
 */
using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using Keyrush.Game.Menus;
using Keyrush.Game.Shell;

namespace Keyrush.Game;

/// <summary>
/// The title screen: the week-one stage behind the game's name and a Play button that starts the first
/// song in free play. It stands in for the home and mode-select menus until they exist.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static void Register() => Scenes.Register(Name, static _ => Build());

    static void Build()
    {
        new SceneObject("ToastHolder").AddComponent<ToastHolder>();
        var canvas = UiBuild.Canvas("Home canvas", 0);
        var back = UiBuild.Image(canvas.Transform, "Background", Assets.Load<Sprite>("Sprites/Stages/week1/sky"));
        back.RectTransform().Stretch();
        // Lets the picture fill the whole screen even if its proportions differ, instead of
        // leaving empty borders.
        back.PreserveAspect = false;
        var shade = UiBuild.Image(canvas.Transform, "Shade", null);
        shade.RectTransform().Stretch();
        shade.Color = new Color(0.06f, 0.05f, 0.14f, 0.55f);

        // Everything but the background sits in one rectangle that the banner area keeps clear of the banner.
        var root = (RectTransform)UiBuild.Node(canvas.Transform, "Content").Transform;
        root.Stretch();
        var bannerArea = UiBuild.Node(canvas.Transform, "Banner area");
        ((RectTransform)bannerArea.Transform).Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        // The strip starts at the bottom edge with no height. The content rectangle is listed here
        // for repositioning, so anything that must avoid the banner belongs under root, not
        // directly under the canvas.
        bannerArea.AddComponent<Services.Ads.BannerArea>().listReposition.Add(root);

        var icon = UiBuild.Image(root!, "Icon", Assets.Load<Sprite>("Sprites/UI/app_icon"));
        icon.RectTransform().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 430), new Vector2(420, 420));

        var title = UiBuild.Label(root!, "Title", "Keyrush", 150, Color.White);
        title.RectTransform().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(0, 200));
        var tagline = UiBuild.Label(root!, "Tagline", "Hát đối đáp theo từng nốt nhạc", 52, new Color(1f, 0.86f, 0.95f));
        // The anchors span the full width, so a width of -80 means 40 free on each side; the
        // title's 0 uses the whole width.
        tagline.RectTransform().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(-80, 90));

        var play = UiBuild.Button(root!, "Play", Assets.Load<Sprite>("Sprites/UI/button_primary"), "Play", 72);
        play.RectTransform().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(560, 190));
        var home = play.SceneObject.AddComponent<HomeStarter>();
        play.onClick.AddListener(home.Play);

        var hint = UiBuild.Label(root!, "Hint", "D  F  J  K  or the arrow keys play the four lanes", 40, new Color(1, 1, 1, 0.8f));
        hint.RectTransform().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(-80, 80));
    }

    /// <summary>Starts the first song of the catalogue; Enter does the same.</summary>
    sealed class HomeStarter : Component
    {
        /// <summary>
        /// Keeps a double tap, or a tap together with Enter, from starting the song twice before
        /// the scene changes. It is not reset, since returning to this screen builds a new
        /// component.
        /// </summary>
        bool started;

        protected override void Start()
        {
            // Coming back from a song: the fade that covered the change would keep blocking the screen.
            var fade = AlphaLoading.Current;
            if (fade != null && fade.IsShown) fade.EndLoading();
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Enter)) Play();
        }

        public void Play()
        {
            if (started || OverlayTouchBlock.IsBlocked || !Scenes.IsRegistered(GameBoot.GameScene)) return;
            var lc = LevelController.ins;
            if (lc == null || lc.songData == null || lc.songData.listSong.Count == 0)
            {
                Log.Error("No song to play: the catalogue is empty");
                return;
            }
            // Set only after the catalogue check, so a failed attempt can be repeated.
            started = true;
            // The song is selected before the load is requested, so the game scene is built with
            // the selection in place.
            lc.StartGame(LevelController.GameMode.FreePlay, lc.songData.listSong[0].id, false);
            Scenes.Load(GameBoot.GameScene);
        }
    }
}

/// <summary>Small builders for screens made in code.</summary>
public static class UiBuild
{
    /// <summary>
    /// The cast throws for an object with a plain Transform, so use this only on interface objects
    /// such as those made by Node.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;

    public static SceneObject Node(Transform parent, string name) => Shell.ShellCanvas.Child(parent, name).SceneObject;

    /// <summary>A screen canvas with the layout every game screen shares.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
        => Shell.ShellCanvas.Make(new SceneObject(name, typeof(RectTransform)), sortingOrder);

    public static Image Image(Transform parent, string name, Sprite? sprite)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.Sprite = sprite;
        // Only a sprite with a border can be stretched in slices; others keep the default image
        // type.
        if (sprite != null && sprite.HasBorder) img.Type = ImageType.Sliced;
        // Decoration must not catch touches meant for what lies behind it; Button turns this on
        // again for its own image.
        img.RaycastTarget = false;
        return img;
    }

    public static Label Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Node(parent, name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, Sprite? sprite, string text, float textSize)
    {
        var img = Image(parent, name, sprite);
        img.RaycastTarget = true;
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // An empty text gives a button without a label child. Otherwise the label covers the whole
        // button and lets touches through to the image.
        if (text.Length > 0)
        {
            var label = Label(img.Transform, "Text", text, textSize, Color.White);
            label.RectTransform().Stretch();
        }
        return button;
    }
}
