/*
 * Builds the demo scene in code and keeps it in step with its controls. DemoScene.Build creates
 * the camera, the canvas and each section from top to bottom, storing the parts that matter later
 * on a DemoRoot component. Control callbacks change state on that root or on its stage, and
 * DemoRoot.Refresh then copies the state into the captions and the sound's volume. The root is
 * created before the sections because their callbacks capture it, and Refresh runs once at the
 * end, when the parts it touches exist. Each frame the root also refits the canvas scale to the
 * window.
 */
using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using UiImage = Keyrush.Engine.Ui.Image;

namespace Keyrush.Desktop.Demo;

/// <summary>
/// The engine's show-case scene ("Demo", started by <c>--demo</c>): Vietnamese labels with rich text and
/// best fit, buttons (a sound, the particle burst, the singer shown or hidden), a slider, a toggle, a
/// text field, a recycled list of a hundred songs, and the animated singer with a particle burst in the
/// world behind the canvas. Laid out for a 540 x 960 portrait window; the canvas keeps the whole layout
/// in view at other sizes, and the list takes up the height left over. Missing content is logged and
/// leaves the labels and controls working.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string ConfirmSound = "Audio/se_bt_ok";
    public const string OfflineText = "Bật mạng để tải bài hát mới...";

    /// <summary>
    /// Registers the builder only; no object is made until the scene is built.
    /// </summary>
    public static void Register() => Scenes.Register(Name, static _ => Build());

    /// <summary>Builds the scene's objects; returns the component that holds them together.</summary>
    public static DemoRoot Build()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromBytes(18, 16, 38);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        // Created with a RectTransform from the start, which the cast of its Transform below
        // relies on.
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<Canvas>();
        // Its part properties are nullable and filled in as the sections are built, so code that
        // uses them checks for null.
        var root = canvasObject.AddComponent<DemoRoot>();
        root.Scaler = scaler;
        var canvas = (RectTransform)canvasObject.Transform;
        // The vertical insets of 14 and 16 leave 930 of the 960 reference units for the bands
        // below.
        var safe = DemoUi.Inset(DemoUi.Node("Safe area", canvas), 16, 14, 16, 16);

        // ---- labels ----
        DemoUi.Label(DemoUi.TopBand(DemoUi.Node("Title", safe), 0, 44), "Keyrush · Trình diễn engine", 30, TextAnchor.MiddleCenter, Color.White);
        // Bands are placed by hand as an offset from the top and a height: the title ends at 44
        // and this one starts at 46. Making one taller means moving those after it, down to the
        // list's inset of 654.
        DemoUi.Label(DemoUi.TopBand(DemoUi.Node("Offline", safe), 46, 30), OfflineText, 21, TextAnchor.MiddleCenter, DemoUi.Muted);
        DemoUi.Label(DemoUi.TopBand(DemoUi.Node("Rich", safe), 78, 30),
            "Điểm <color=#FACC15>12.580</color> · Combo <color=#4ADE80>x48</color> · <color=#F472B6>Hoàn hảo!</color>",
            20, TextAnchor.MiddleCenter, DemoUi.Text);
        var fitBox = DemoUi.TopBand(DemoUi.Node("Best fit box", safe), 112, 40, 24, 24);
        var fitBg = fitBox.SceneObject.AddComponent<UiImage>();
        fitBg.Color = Color.FromBytes(255, 255, 255, 22);
        fitBg.CornerRadius = 8;
        // The box is only a backdrop, so it must not take touches.
        fitBg.RaycastTarget = false;
        var fit = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Best fit", fitBox), 10, 2, 10, 2),
            "Chữ tự thu nhỏ cho vừa khung: tiếng Việt có dấu vẫn hiển thị trọn vẹn", 30, TextAnchor.MiddleCenter, DemoUi.Accent);
        // The text stays on one line because wrapping is off, and its size may shrink from 30 down
        // to 10 to fit the box.
        fit.BestFit = true;
        fit.MinSize = 10;
        fit.MaxSize = 30;
        fit.Wrap = false;
        root.BestFitLabel = fit;

        // ---- stage: the world shows through this empty rectangle ----
        var stageArea = DemoUi.TopBand(DemoUi.Node("Stage area", safe), 158, 242);
        var stateLabel = DemoUi.Label(DemoUi.Inset(DemoUi.Node("State", stageArea), 4, 0, 4, 4), "", 18, TextAnchor.LowerLeft, DemoUi.Text);
        // Created before the buttons, since the burst button binds directly to this stage's
        // RestartBurst.
        var stage = DemoStage.Create(stageArea, stateLabel);
        root.Stage = stage;

        // ---- buttons ----
        var sound = canvasObject.AddComponent<AudioSource>();
        root.Sound = sound;
        var clip = Assets.Load<AudioClip>(ConfirmSound);
        // A missing clip is no reason to stop: the scene goes on and the button's callback tests
        // for null.
        if (clip == null) Log.Warning("Demo: sound " + ConfirmSound + " is missing; the sound button stays silent");
        var buttons = DemoUi.TopBand(DemoUi.Node("Buttons", safe), 410, 60);
        // The press is counted in SoundsPlayed even without a clip. The column edges use 1 / 3f
        // because 1 / 3 in whole numbers would be 0.
        root.SoundButton = DemoUi.Button(DemoUi.Column(DemoUi.Node("Sound", buttons), 0, 1 / 3f, 5), "Phát âm thanh",
            "Sprites/UI/button_primary", Color.FromBytes(59, 130, 246), Color.White, () => { root.SoundsPlayed++; if (clip != null) sound.PlayOneShot(clip); });
        root.BurstButton = DemoUi.Button(DemoUi.Column(DemoUi.Node("Burst", buttons), 1 / 3f, 2 / 3f, 5), "Pháo hoa",
            "Sprites/UI/button_secondary", Color.FromBytes(236, 72, 153), DemoUi.Ink, stage.RestartBurst);
        // ToggleSinger refreshes the root, which swaps this button's caption.
        root.HideButton = DemoUi.Button(DemoUi.Column(DemoUi.Node("Hide", buttons), 2 / 3f, 1, 5), "Ẩn nhân vật",
            "Sprites/UI/button_secondary", Color.FromBytes(34, 197, 94), DemoUi.Ink, root.ToggleSinger);

        // ---- controls: slider, toggle, text field ----
        var controls = DemoUi.TopBand(DemoUi.Node("Controls", safe), 482, 160);
        DemoUi.Panel(controls, "Sprites/UI/panel_dark", DemoUi.PanelTint, Color.White).RaycastTarget = false;
        BuildSlider(root, DemoUi.TopBand(DemoUi.Node("Volume row", controls), 18, 36, 32, 32));
        BuildToggle(root, DemoUi.TopBand(DemoUi.Node("Toggle row", controls), 60, 36, 32, 32));
        BuildTextInput(root, DemoUi.TopBand(DemoUi.Node("Name row", controls), 102, 40, 32, 32));

        // ---- list: takes the rest of the height ----
        var listPanel = DemoUi.Inset(DemoUi.Node("List", safe), 0, 654, 0, 0);
        DemoUi.Panel(listPanel, "Sprites/UI/panel_dark", DemoUi.PanelTint, Color.White).RaycastTarget = false;
        var songs = DemoSongSource.LoadCatalogue();
        // An empty catalogue changes the header to an error text, and the list is still built. The
        // number shown is the source's row count, not the number of songs read.
        string header = songs.Count > 0
            ? "Danh sách bài hát (" + DemoSongSource.RowCount.ToString(CultureInfo.InvariantCulture) + " dòng)"
            : "Không đọc được danh sách bài hát";
        DemoUi.Label(DemoUi.TopBand(DemoUi.Node("Header", listPanel), 18, 30, 32, 32), header, 20, TextAnchor.MiddleLeft, DemoUi.Accent);
        // Starts 6 units below the header, which ends at 18 + 30 = 48, and is 276 - 54 - 22 = 200
        // units high at the reference size.
        var viewport = DemoUi.Inset(DemoUi.Node("Viewport", listPanel), 24, 54, 24, 22);
        var hit = viewport.SceneObject.AddComponent<UiImage>();
        hit.Color = Color.Clear; // catches drags on the gaps between the rows
        // Clips the rows to the viewport while they scroll.
        viewport.SceneObject.AddComponent<Mask>();
        var content = DemoUi.Node("Content", viewport);
        // Anchored and pivoted at the viewport's top edge and stretched across its width, so the
        // content grows downwards from the first row.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var source = new DemoSongSource(songs, DemoSongSource.MakeTemplate(listPanel));
        var list = viewport.SceneObject.AddComponent<RecyclingList>();
        list.Content = content;
        list.Movement = ScrollMovement.Elastic;
        list.Source = source;
        // Comes after Content and Source are set, because the rows are made from them.
        list.ReloadData();
        root.List = list;
        root.Songs = source;

        // Fills the volume and button captions for the first time; the volume label was created
        // empty.
        root.Refresh();
        return root;
    }

    /// <summary>
    /// Builds the caption, slider and percentage in one row, split at 0.3 and 0.84 of its width.
    /// The percentage text is left to DemoRoot.Refresh, so there is one place that formats it.
    /// </summary>
    static void BuildSlider(DemoRoot root, RectTransform row)
    {
        DemoUi.Label(DemoUi.Column(DemoUi.Node("Caption", row), 0, 0.3f, 0), "Âm lượng", 19, TextAnchor.MiddleLeft, DemoUi.Text);
        var value = DemoUi.Label(DemoUi.Column(DemoUi.Node("Value", row), 0.84f, 1, 0), "", 19, TextAnchor.MiddleRight, DemoUi.Accent);
        var sliderRt = DemoUi.Column(DemoUi.Node("Slider", row), 0.3f, 0.84f, 8);
        // Insets of 13 above and below leave 10 of the row's 36 units, and the radius of 5 rounds
        // the bar's ends. The fill area uses the same insets so that the fill covers the track
        // exactly.
        var track = DemoUi.Inset(DemoUi.Node("Track", sliderRt), 0, 13, 0, 13);
        var trackImage = track.SceneObject.AddComponent<UiImage>();
        trackImage.Color = DemoUi.Track;
        trackImage.CornerRadius = 5;
        var fillArea = DemoUi.Inset(DemoUi.Node("Fill area", sliderRt), 0, 13, 0, 13);
        var fill = DemoUi.Node("Fill", fillArea);
        var fillImage = fill.SceneObject.AddComponent<UiImage>();
        fillImage.Color = DemoUi.Accent;
        fillImage.CornerRadius = 5;
        var handleArea = DemoUi.Inset(DemoUi.Node("Handle area", sliderRt), 0, 0, 0, 0);
        var handle = DemoUi.Node("Handle", handleArea);
        // Anchored over the full height, so the size is 26 wide and 6 less than the area's height.
        // The radius of 13 below is half the width.
        handle.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, -6));
        var handleImage = handle.SceneObject.AddComponent<UiImage>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = 13;
        // the whole row of the slider takes touches
        var hitImage = sliderRt.SceneObject.AddComponent<UiImage>();
        hitImage.Color = Color.Clear;
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The value is stored before Refresh, which reads it back from the root for both the sound
        // and the label.
        slider.onValueChanged.AddListener(v =>
        {
            root.Volume = v;
            root.Refresh();
        });
        // Sets the starting position without calling the listener, as the root's label is not
        // assigned until two lines later.
        slider.SetValueWithoutNotify(root.Volume);
        root.VolumeSlider = slider;
        root.VolumeLabel = value;
    }

    /// <summary>
    /// The toggle sits on a clear image over the whole row, so a touch on the caption counts as
    /// well as one on the box. Box and tick are set not to take touches themselves.
    /// </summary>
    static void BuildToggle(DemoRoot root, RectTransform row)
    {
        var toggleRt = DemoUi.Inset(DemoUi.Node("Toggle", row), 0, 0, 0, 0);
        var hitImage = toggleRt.SceneObject.AddComponent<UiImage>();
        hitImage.Color = Color.Clear;
        var box = DemoUi.Node("Box", toggleRt);
        box.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30));
        var boxImage = box.SceneObject.AddComponent<UiImage>();
        boxImage.Color = DemoUi.Track;
        boxImage.CornerRadius = 7;
        boxImage.RaycastTarget = false;
        var check = DemoUi.Inset(DemoUi.Node("Check", box), 6, 6, 6, 6);
        var checkImage = check.SceneObject.AddComponent<UiImage>();
        checkImage.Color = Color.FromBytes(74, 222, 128);
        checkImage.CornerRadius = 4;
        checkImage.RaycastTarget = false;
        DemoUi.Label(DemoUi.Inset(DemoUi.Node("Caption", toggleRt), 44, 0, 0, 0), "Nhân vật tự hát (Sing0…Sing3)", 19, TextAnchor.MiddleLeft, DemoUi.Text);
        var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = checkImage;
        // Shows the tick without notifying, so building the row does not write to the stage's
        // AutoSing.
        toggle.SetIsOnWithoutNotify(true);
        toggle.onValueChanged.AddListener(on =>
        {
            // The stage is read from the root at each change, not captured when the row is built.
            if (root.Stage != null) root.Stage.AutoSing = on;
        });
        root.AutoSingToggle = toggle;
    }

    static void BuildTextInput(DemoRoot root, RectTransform row)
    {
        DemoUi.Label(DemoUi.Column(DemoUi.Node("Caption", row), 0, 0.3f, 0), "Tên bạn", 19, TextAnchor.MiddleLeft, DemoUi.Text);
        var field = DemoUi.Column(DemoUi.Node("Field", row), 0.3f, 1, 8);
        var fieldImage = field.SceneObject.AddComponent<UiImage>();
        fieldImage.Color = Color.FromBytes(250, 248, 255);
        fieldImage.CornerRadius = 8;
        // Text and placeholder have the same insets, size and alignment, so typed text appears
        // just where the hint stood. Neither wraps, which keeps the field to one line.
        var text = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Text", field), 12, 4, 12, 4), "", 19, TextAnchor.MiddleLeft, Color.FromBytes(30, 26, 60));
        text.Wrap = false;
        var placeholder = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Placeholder", field), 12, 4, 12, 4), "Nhập tên của bạn…", 19, TextAnchor.MiddleLeft, Color.FromBytes(130, 124, 160));
        placeholder.Wrap = false;
        var input = field.SceneObject.AddComponent<TextInput>();
        input.TargetGraphic = fieldImage;
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CharacterLimit = 24;
        root.NameInput = input;
    }
}

/// <summary>Holds the demo's parts together and keeps the canvas scaled so the whole layout stays in view.</summary>
public sealed class DemoRoot : Component
{
    public CanvasScaler? Scaler { get; set; }
    public DemoStage? Stage { get; set; }
    public AudioSource? Sound { get; set; }
    public Button? SoundButton { get; set; }
    public Button? BurstButton { get; set; }
    public Button? HideButton { get; set; }
    public Slider? VolumeSlider { get; set; }
    public Label? VolumeLabel { get; set; }
    public Toggle? AutoSingToggle { get; set; }
    public TextInput? NameInput { get; set; }
    public Label? BestFitLabel { get; set; }
    public RecyclingList? List { get; set; }
    public DemoSongSource? Songs { get; set; }
    /// <summary>
    /// The starting volume: the slider takes its position from it and the first Refresh shows it as
    /// 80%.
    /// </summary>
    public float Volume { get; set; } = 0.8f;
    public int SoundsPlayed { get; set; }

    /// <summary>
    /// Flips the stage's state first, then refreshes, because the caption is chosen from the new
    /// state.
    /// </summary>
    public void ToggleSinger()
    {
        if (Stage == null) return;
        Stage.SingerVisible = !Stage.SingerVisible;
        Refresh();
    }

    /// <summary>Brings the captions and the sound's volume in line with the state.</summary>
    public void Refresh()
    {
        if (Sound != null) Sound.Volume = Volume;
        // Rounds to a whole percentage, so 0.456 becomes "46%"; the invariant culture keeps the
        // digits the same on every system.
        if (VolumeLabel != null) VolumeLabel.Text = MathF.Round(Volume * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (HideButton != null && Stage != null)
        {
            var caption = HideButton.GetComponentInChildren<Label>();
            // The caption names what the next press will do, so a visible singer gives the text
            // for hiding.
            if (caption != null) caption.Text = Stage.SingerVisible ? "Ẩn nhân vật" : "Hiện nhân vật";
        }
    }

    /// <summary>
    /// Checked each frame, so a resized window is picked up without a resize event.
    /// </summary>
    protected override void Update() => FitScaler();

    /// <summary>Scales by the width on windows narrower than 9:16 and by the height on wider ones, so nothing is cut off.</summary>
    void FitScaler()
    {
        // Without a positive height the aspect ratio below would have no usable value, so the last
        // setting is kept.
        if (Scaler == null || Screen.Height <= 0) return;
        var r = Scaler.ReferenceResolution;
        float aspect = Screen.Width / (float)Screen.Height;
        // The limit is 540 / 960 = 0.5625. A 600 x 1200 window has 0.5 and gets 0, scaling by
        // width; a 1280 x 720 window has about 1.78 and gets 1, scaling by height. The other
        // direction then has room to spare.
        Scaler.MatchWidthOrHeight = aspect < r.X / r.Y ? 0f : 1f;
    }
}
