/*
 * Assembles the playable scene in code and registers the builder that does it. Register adds the
 * default templates and the scene; when the scene loads, Build makes sure the song and state
 * services exist, applies a waiting launch, then creates camera, loop, music and display.
 * GameController is the hub: lane markers, triggers, music and health bar are stored in its
 * fields, and the display's buttons call its methods. BuildDisplay returns the GameUI but also
 * writes some panels straight into the controller, so it has to run before the controller's object
 * is activated.
 */
using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Effects;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Ui;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;
using Keyrush.Game.State;

namespace Keyrush.Game.Boot;

/// <summary>
/// Builds the "Game" scene: camera, stage background, the game loop with its lane markers, trigger
/// lines and note container, the health bar with the portraits, the display (score line, count-down
/// figures, pause screen, skip button), the lose, game-over and result panels, and the default tap area
/// and note templates ("maps/TapArea", "maps/ShortNote", "maps/LongNote") used when a stage brings none.
/// Portrait 540 x 960, following the window when it is resized.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Lane x positions of the playfield (world units; the camera keeps ±3.2 in view).</summary>
    public static readonly float[] LaneX = { -2.4f, -0.8f, 0.8f, 2.4f };
    /// <summary>Height of the spawn row above the centre, before the fit to the camera.</summary>
    public const float SpawnRowY = 6.6f;
    /// <summary>
    /// Lies 1.4 units under the spawn row and 9.4 above BottomTriggerY. Build places all three
    /// heights relative to the controller's object, so they move with it.
    /// </summary>
    public const float TopTriggerY = 5.2f;
    public const float BottomTriggerY = -4.2f;

    public static void Register()
    {
        GameTemplates.Register();
        RegisterTemplates();
        Scenes.Register(Name, Build);
    }

    /// <summary>
    /// Runs from Register and again from each Build. The Exists checks make the repeat harmless and
    /// let a template that is already registered under one of these paths win over the default
    /// built here.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(GameController.DefaultTapAreaPath)) Templates.Register(GameController.DefaultTapAreaPath, BuildTapArea);
        if (!Templates.Exists(GameController.DefaultShortNotePath)) Templates.Register(GameController.DefaultShortNotePath, p => BuildNote(p, false));
        if (!Templates.Exists(GameController.DefaultLongNotePath)) Templates.Register(GameController.DefaultLongNotePath, p => BuildNote(p, true));
        if (!Templates.Exists(GameController.DefaultTouchEffectPath)) Templates.Register(GameController.DefaultTouchEffectPath, BuildTouchEffect);
    }

    /// <summary>The colours of the four lanes' hit sparks (those of the lane buttons).</summary>
    public static readonly Color[] LaneColors =
    {
        new(0.72f, 0.45f, 1f, 1f), new(0.35f, 0.75f, 1f, 1f), new(0.35f, 0.9f, 0.65f, 1f), new(1f, 0.45f, 0.6f, 1f),
    };

    /// <summary>The spark burst of a PERFECT hit: played by the loop once it has its lane's colour.</summary>
    static SceneObject BuildTouchEffect(Transform? parent)
    {
        var root = Child(parent, "TouchEffect");
        var fx = root.AddComponent<TouchEffect>();
        var particle = root.AddComponent<ParticleEmitter>();
        particle.playOnEnable = false;
        particle.sprite = S("Sprites/Effects/touch_spark");
        particle.sortingOrder = 14;
        particle.countMin = 8;
        particle.countMax = 12;
        particle.lifetimeMin = 0.3f;
        particle.lifetimeMax = 0.6f;
        particle.speedMin = 1.5f;
        particle.speedMax = 3.5f;
        particle.sizeMin = 0.3f;
        particle.sizeMax = 0.6f;
        particle.alphaEnd = 0f;
        particle.Stop(); // the burst of its first enable, before it was told not to play on enable
        fx.particle = particle;
        fx.colorLane.AddRange(LaneColors);
        return root;
    }

    /// <summary>
    /// A null result is passed on: View and Img assign it as it is, BuildNote stores it so that
    /// list positions keep matching lanes, and BuildTapArea leaves it out of the animation.
    /// </summary>
    static Sprite? S(string path) => Assets.Load<Sprite>(path);

    /// <summary>
    /// The position is set after parenting, so x and y are relative to the parent, or to the world
    /// when parent is null.
    /// </summary>
    static SceneObject Child(Transform? parent, string name, float x = 0, float y = 0)
    {
        var so = new SceneObject(name);
        if (parent != null) so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = new Vector3(x, y, 0);
        return so;
    }

    static SpriteView View(SceneObject so, Sprite? sprite, int order)
    {
        var v = so.AddComponent<SpriteView>();
        v.Sprite = sprite;
        v.SortingOrder = order;
        return v;
    }

    // ---- templates ----

    static SceneObject BuildTapArea(Transform? parent)
    {
        var root = Child(parent, "TapArea");
        for (int lane = 0; lane < 4; lane++)
        {
            var l = Child(root.Transform, "Lane" + lane, LaneX[lane]);
            var rest = S("Sprites/Notes/receptor_" + lane);
            View(l, rest, 8);
            l.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            var anim = l.AddComponent<ImageAnimate>();
            anim.autoPlay = false;
            anim.isLoop = false;
            anim.timeChange = 0.05f;
            anim.spriteList.Clear();
            for (int k = 0; k < 3; k++) { var p = S("Sprites/Notes/receptor_" + lane + "_press" + k); if (p != null) anim.spriteList.Add(p); }
            // The resting sprite goes last because a non-looping animation ends on its last sprite
            // and Stop jumps there too. With four sprites at 0.05 s, the press images appear about
            // 0.05, 0.10 and 0.15 s after Play and the resting one returns at about 0.20 s. A
            // missing press image only shortens the sequence.
            if (rest != null) anim.spriteList.Add(rest);
        }
        return root;
    }

    /// <summary>
    /// Both note kinds get the full sprite lists, indexed by lane, for the player and the opponent.
    /// The views start with lane 0's player sprites; only a long note gets the line objects, so on
    /// a short one this builder leaves the line fields unset.
    /// </summary>
    static SceneObject BuildNote(Transform? parent, bool isLong)
    {
        var root = Child(parent, isLong ? "LongNote" : "ShortNote");
        var box = root.AddComponent<BoxBase>();
        for (int lane = 0; lane < 4; lane++)
        {
            box.iconSpriteList.Add(S("Sprites/Notes/note_" + lane));
            box.iconSpriteListOpponent.Add(S("Sprites/Notes/note_op_" + lane));
            box.lineSpriteList.Add(S("Sprites/Notes/hold_" + lane));
            box.lineSpriteListOpponent.Add(S("Sprites/Notes/hold_op_" + lane));
            box.lineEndSpriteList.Add(S("Sprites/Notes/holdEnd_" + lane));
            box.lineEndSpriteListOpponent.Add(S("Sprites/Notes/holdEnd_op_" + lane));
        }
        var icon = Child(root.Transform, "Icon");
        box.icon = View(icon, box.iconSpriteList[0], 12);
        if (isLong)
        {
            icon.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            var line = Child(root.Transform, "Line");
            box.lineObj = line;
            box.line = View(line, box.lineSpriteList[0], 10);
            // As a child at local y 1, the end piece follows the line's scale: a line scaled to 3
            // in y carries it 3 line-parent units above the line's origin. The clone below is
            // built the same way.
            var end = Child(line.Transform, "LineEnd", 0, 1);
            box.lineEnd = View(end, box.lineEndSpriteList[0], 10);
            var clone = Child(root.Transform, "LineClone");
            box.cloneLineObj = clone;
            box.lineClone = View(clone, box.lineSpriteList[0], 10);
            var cloneEnd = Child(clone.Transform, "LineCloneEnd", 0, 1);
            box.lineCloneEnd = View(cloneEnd, box.lineEndSpriteList[0], 10);
            // Only the second copy of the line starts hidden; the first is visible as soon as the
            // note is.
            clone.SetActive(false);
        }
        return root;
    }

    // ---- the scene ----

    static void EnsureServices()
    {
        // Coming through "Main", both services normally exist and nothing happens here.
        // GameLaunch.Configure, however, names "Game" as the first scene to load, and then this
        // method has to create them.
        if (LevelController.ins == null)
        {
            var lc = new SceneObject("LevelController").AddComponent<LevelController>();
            if (lc.songData == null) lc.songData = SongData.LoadPackaged();
        }
        if (GameStatic.ins == null)
        {
            var so = new SceneObject("GameStatic");
            var gs = so.AddComponent<GameStatic>();
            // Sharing the LevelController's catalogue keeps both services on the same song data; a
            // separate load happens only when there is no controller.
            gs.songData = LevelController.ins != null ? LevelController.ins.songData : SongData.LoadPackaged();
            EngineObject.DontDestroyOnLoad(so);
        }
    }

    static void Build(Scene scene)
    {
        RegisterTemplates();
        EnsureServices();
        // Has to follow EnsureServices: ApplyPending returns without doing anything while
        // LevelController.ins is null, and the loop would then start on the earlier selection.
        GameLaunch.ApplyPending();

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera2D>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color(0.06f, 0.05f, 0.1f, 1f);
        Camera2D.Main = cam;

        var background = new SceneObject("Background");

        // The loop is switched off while it is assembled, so its start step sees every link.
        var gcObj = new SceneObject("GameController");
        gcObj.SetActive(false);
        var gc = gcObj.AddComponent<GameController>();
        gc.mainCamera = cam;
        gc.background = background.Transform;
        gc.boxsContainer = Child(gcObj.Transform, "BoxContainer");
        // The array index is the lane number. BuildTapArea uses the same LaneX values, so a marker
        // and its receptor share a column; changing the spacing of 1.6 in LaneX moves both.
        for (int i = 0; i < 4; i++) gc.defaulBoxPos[i] = Child(gcObj.Transform, "Lane" + i, LaneX[i], SpawnRowY).Transform;
        gc.topTrigger = Child(gcObj.Transform, "TopTrigger", 0, TopTriggerY).Transform;
        gc.bottomTrigger = Child(gcObj.Transform, "BottomTrigger", 0, BottomTriggerY).Transform;

        var mcObj = new SceneObject("MusicController");
        var player = mcObj.AddComponent<MusicPlayer>();
        var mc = mcObj.AddComponent<MusicController>();
        mc.musicPlayer = player;
        gc.musicController = mc;

        var ui = BuildDisplay(gc);
        gc.gameUI = ui;
        if (GameStatic.ins != null)
        {
            // GameStatic outlives scene changes, so its link must be replaced for each new scene.
            // Doing it before the activation below lets code that runs on activation find this
            // controller.
            GameStatic.ins.gameController = gc;
            GameStatic.ins.currentScreen = GameStatic.ScreenKind.GAME_SCREEN;
        }
        gcObj.SetActive(true);
    }

    // ---- display ----

    static RectTransform Rt(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = Shell.ShellCanvas.Child(parent, name);
        rt.Set(anchorMin, anchorMax, pivot, pos, size);
        return rt;
    }

    static RectTransform Rt(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        => Rt(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), pos, size);

    static RectTransform Full(string name, Transform parent) => Shell.ShellCanvas.FullScreenChild(parent, name);

    /// <summary>
    /// A null colour keeps the component's own default. A null sprite is allowed: the dimming
    /// layers pass only a colour, and the portraits start without an image.
    /// </summary>
    static Image Img(RectTransform rt, Sprite? sprite, Color? color = null, bool sliced = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (color is Color c) img.Color = c;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>Text on the light panels.</summary>
    static readonly Color Ink = new(0.16f, 0.12f, 0.28f, 1f);

    static Label Text(RectTransform rt, string text, float size, TextAnchor anchor = TextAnchor.MiddleCenter, Color? color = null)
    {
        var l = rt.SceneObject.AddComponent<Label>();
        if (color is Color c) l.Color = c;
        l.Text = text;
        l.FontSize = size;
        l.Alignment = anchor;
        // Labels let touches through; otherwise a caption, which covers its whole button, could
        // catch the tap meant for it.
        l.RaycastTarget = false;
        return l;
    }

    static Button Btn(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string sprite, string caption, Action onClick)
    {
        var rt = Rt(name, parent, anchor, pos, size);
        // The caption decides the style: buttons with text use a sliced background that can
        // stretch, while the round icon buttons pass "" and are drawn unsliced with no label.
        var img = Img(rt, S(sprite), null, caption.Length > 0);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.onClick.AddListener(onClick);
        // Light buttons carry dark captions so they stay readable.
        if (caption.Length > 0) Text(Full("Text", rt), caption, 44, color: sprite.EndsWith("button_secondary", StringComparison.Ordinal) ? Ink : null);
        return b;
    }

    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopRight = new(1f, 1f);

    /// <summary>
    /// Expects gc to be assembled but still inactive. Its methods are only bound to buttons here,
    /// not called, and its healthBar, gGameOver and gGameResult fields are filled; the caller
    /// stores the returned GameUI.
    /// </summary>
    static GameUI BuildDisplay(GameController gc)
    {
        var canvasObj = new SceneObject("GameCanvas", typeof(RectTransform));
        Shell.ShellCanvas.Make(canvasObj, 10);
        var root = canvasObj.Transform;
        var ui = canvasObj.AddComponent<GameUI>();

        // Song and score line, pause button.
        var info = Rt("Info", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-60, -24), new Vector2(-180, 120));
        // The info rectangle spans the canvas width less 180 and is shifted 60 to the left, which
        // leaves 30 free on the left and 150 on the right. The pause button, 120 wide and centred
        // 90 from the right edge, fills that gap from 150 to 30.
        ui.textInfo = Text(info, "", 34, TextAnchor.UpperLeft);
        // Created before its contents because the pause button's handler captures it; the panel
        // and its buttons are added further down.
        var pauseScreen = Full("PauseScreen", root);
        var pause = Btn("Pause", root, TopRight, new Vector2(-90, -84), new Vector2(120, 120), "Sprites/UI/round_pause", "", () => ui.OnPauseButtonClick(pauseScreen.SceneObject));
        ui.listStartGame.Add(pause.SceneObject);
        ui.listStartGame.Add(info.SceneObject);

        // Health bar under the tap line, with the portraits riding on it.
        var hb = Rt("HealthBar", root, Bottom, new Vector2(0, 150), new Vector2(780, 60));
        Img(hb, S("Sprites/HealthBar/bg"), null, true);
        var fillRt = Full("Fill", hb);
        var fill = Img(fillRt, S("Sprites/HealthBar/fill"));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        Img(Full("Frame", hb), S("Sprites/HealthBar/frame"), null, true).RaycastTarget = false;
        var sliderRt = Full("IconSlider", hb);
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        // The slider only displays a position; players must not be able to drag it.
        slider.Interactable = false;
        var handleArea = Full("HandleArea", sliderRt);
        // The handle is a point without size that the slider moves, and both portraits hang on it.
        // At 130 wide and offset by 60, the opponent's covers -125 to 5 and the player's -5 to
        // 125, so they overlap by 10 around the health position.
        var handle = Rt("Handle", handleArea, Center, Vector2.Zero, new Vector2(0, 0));
        slider.HandleRect = handle;
        var opIcon = Img(Rt("OpIcon", handle, Center, new Vector2(-60, 0), new Vector2(130, 130)), null);
        var myIcon = Img(Rt("MyIcon", handle, Center, new Vector2(60, 0), new Vector2(130, 130)), null);
        opIcon.RaycastTarget = myIcon.RaycastTarget = false;
        var health = hb.SceneObject.AddComponent<HealthBar>();
        health.fillImage = fill;
        health.iconSlider = slider;
        health.myIcon = myIcon;
        health.opIcon = opIcon;
        gc.healthBar = health;
        ui.listStartGame.Add(hb.SceneObject);

        // Start count-down figures.
        var count = Full("CountDown", root);
        string[] figures = { "3", "2", "1", "go" };
        // Slots follow the order of figures: 0 holds "3" and 3 holds "go". The same strings name
        // the sprites, so renaming one means renaming its asset.
        ui.listCountDown = new SceneObject?[figures.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            var f = Rt("Count" + figures[i], count, Center, new Vector2(0, 200), new Vector2(600, 360) * 1.4f);
            Img(f, S("Sprites/CountDown/" + figures[i])).RaycastTarget = false;
            f.SceneObject.SetActive(false);
            ui.listCountDown[i] = f.SceneObject;
        }
        // The group and each figure are both inactive, so a figure shows only when the two are
        // switched on.
        count.SceneObject.SetActive(false);
        ui.gStartGameCountDown = count.SceneObject;

        // Pause screen.
        Img(pauseScreen, null, new Color(0, 0, 0, 0.6f));
        var pausePanel = Rt("Panel", pauseScreen, Center, Vector2.Zero, new Vector2(760, 620));
        Img(pausePanel, S("Sprites/UI/panel"), null, true);
        Text(Rt("Title", pausePanel, Top, new Vector2(0, -110), new Vector2(700, 120)), "PAUSED", 72, color: Ink);
        Btn("Play", pausePanel, Center, new Vector2(-150, -60), new Vector2(180, 180), "Sprites/UI/round_play", "", () => ui.OnPauseScreenPlayButtonClick(pauseScreen.SceneObject));
        Btn("Home", pausePanel, Center, new Vector2(150, -60), new Vector2(180, 180), "Sprites/UI/round_home", "", ui.OnPauseScreenExitButtonClick);
        pauseScreen.SceneObject.SetActive(false);
        ui.gPauseScreen = pauseScreen.SceneObject;

        // Skip button of the stage animations.
        var skip = Btn("Skip", root, new Vector2(1, 0), new Vector2(-200, 300), new Vector2(300, 120), "Sprites/UI/button_secondary", "SKIP", gc.SkipAnimation);
        skip.SceneObject.SetActive(false);
        ui.gButtonSkip = skip.SceneObject;

        // Lose screen with its revival count-down.
        var replay = Full("ReplayScreen", root);
        // Switched off before TimeCountDown and ReplayGame are added, so that their enable and
        // start steps wait until the screen is shown. The result panel is handled the same way for
        // VexoGameResult.
        replay.SceneObject.SetActive(false);
        Img(replay, null, new Color(0, 0, 0, 0.7f));
        var rp = Rt("Panel", replay, Center, Vector2.Zero, new Vector2(820, 700));
        Img(rp, S("Sprites/UI/panel"), null, true);
        Text(Rt("Title", rp, Top, new Vector2(0, -120), new Vector2(760, 120)), "CONTINUE?", 64, color: Ink);
        var cdRt = Rt("CountDown", rp, Center, new Vector2(0, 10), new Vector2(300, 200));
        var cd = cdRt.SceneObject.AddComponent<TimeCountDown>();
        cd.text = Text(cdRt, "3", 120, color: Ink);
        var replayGame = replay.SceneObject.AddComponent<ReplayGame>();
        replayGame.txtCountDown = cd;
        Btn("SkipRevival", rp, Bottom, new Vector2(0, 110), new Vector2(360, 130), "Sprites/UI/button_secondary", "NO THANKS", replayGame.Skip);
        ui.gReplayScreen = replay.SceneObject;

        // Game-over panel.
        var over = Full("GameOver", root);
        Img(over, null, new Color(0, 0, 0, 0.7f));
        var op = Rt("Panel", over, Center, Vector2.Zero, new Vector2(820, 600));
        Img(op, S("Sprites/UI/panel"), null, true);
        Text(Rt("Title", op, Top, new Vector2(0, -130), new Vector2(760, 140)), "GAME OVER", 80, color: Ink);
        Btn("Replay", op, Center, new Vector2(-150, -80), new Vector2(180, 180), "Sprites/UI/round_replay", "", gc.ReloadScene);
        Btn("Home", op, Center, new Vector2(150, -80), new Vector2(180, 180), "Sprites/UI/round_home", "", gc.GoToHome);
        over.SceneObject.SetActive(false);
        // The game-over and result panels are handed to the controller, whereas the pause, skip
        // and lose screens go to GameUI.
        gc.gGameOver = over.SceneObject;

        // Result panel.
        var result = Full("Result", root);
        result.SceneObject.SetActive(false);
        Img(result, null, new Color(0, 0, 0, 0.6f));
        var resPanel = Rt("Panel", result, Center, new Vector2(0, 80), new Vector2(940, 760));
        // A dark panel: the result text's colour tags (yellow best score, red misses, blue rank) read on it.
        Img(resPanel, S("Sprites/UI/panel_dark"), null, true);
        // Anchored to all four sides, the negative size shrinks the text area: 940 x 760 becomes
        // 840 x 540. Raising it by 60 leaves 50 free at the top and 170 at the bottom, towards the
        // buttons.
        var resText = Rt("Text", resPanel, new Vector2(0, 0), new Vector2(1, 1), Center, new Vector2(0, 60), new Vector2(-100, -220));
        var vr = result.SceneObject.AddComponent<VexoGameResult>();
        vr.txtResult = Text(resText, "", 50);
        Btn("Home", resPanel, Bottom, new Vector2(-160, 110), new Vector2(180, 180), "Sprites/UI/round_home", "", gc.GoToHome);
        Btn("Next", resPanel, Bottom, new Vector2(160, 110), new Vector2(180, 180), "Sprites/UI/round_next", "", gc.NextLevel);
        gc.gGameResult = result.SceneObject;

        return ui;
    }
}
