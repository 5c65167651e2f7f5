using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Effects;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;

namespace Keyrush.Desktop.Demo;

/// <summary>
/// The world half of the demo: the singer (a sprite view on the child "Body", driven by the animator of
/// "Anim/remy") and a particle burst around it. Both stand inside <see cref="Area"/>, a rectangle of the
/// canvas, so they keep their place and size as the window is resized. While <see cref="AutoSing"/> is on,
/// the singer sings the four lanes in turn; with <see cref="BurstEvery"/> set the burst goes off again by
/// itself that many seconds after the last one.
/// </summary>
public sealed class DemoStage : Component
{
    public const string ControllerPath = "Anim/remy";
    public const float SingInterval = 0.75f;
    /// <summary>Height of the singer's frames in world units (580 px at 200 px per unit).</summary>
    const float FrameHeight = 2.9f;

    public RectTransform? Area { get; set; }
    public Animator? Singer { get; set; }
    public ParticleEmitter? Burst { get; set; }
    /// <summary>Seconds between bursts; 0 bursts only when asked.</summary>
    public float BurstEvery { get; set; } = 2f;
    public Label? StateLabel { get; set; }
    public bool AutoSing { get; set; } = true;
    /// <summary>The lane of the next sing trigger (0..3).</summary>
    public int NextLane { get; private set; }

    float untilSing;
    float untilBurst;
    string shownState = "";

    /// <summary>Builds the singer and the burst under a new root object; the singer is left without a controller when the content is missing.</summary>
    public static DemoStage Create(RectTransform area, Label stateLabel)
    {
        var root = new SceneObject("Demo stage");
        var stage = root.AddComponent<DemoStage>();
        stage.Area = area;
        stage.StateLabel = stateLabel;

        var singer = new SceneObject("Remy");
        singer.Transform.SetParent(root.Transform, false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(singer.Transform, false);
        var view = body.AddComponent<SpriteView>();
        view.SortingOrder = 5;
        view.Sprite = Assets.Load<Sprite>("Sprites/Characters/remy/idle_0");
        var animator = singer.AddComponent<Animator>();
        var controller = Assets.Load<AnimatorController>(ControllerPath);
        if (controller == null) Log.Warning("Demo: no animation controller " + ControllerPath + "; the singer stands still");
        animator.RuntimeController = controller;
        stage.Singer = animator;

        // built switched off so the first burst (on enable) already uses these settings
        var burst = new SceneObject("Burst");
        burst.SetActive(false);
        burst.Transform.SetParent(root.Transform, false);
        var emitter = burst.AddComponent<ParticleEmitter>();
        emitter.sprite = Assets.Load<Sprite>("Sprites/Effects/touch_spark") ?? Sprite.Create(MakeDot(), 64);
        emitter.countMin = 40;
        emitter.countMax = 48;
        emitter.lifetimeMin = 0.9f;
        emitter.lifetimeMax = 1.7f;
        emitter.speedMin = 1.2f;
        emitter.speedMax = 3.2f;
        emitter.sizeMin = 0.14f;
        emitter.sizeMax = 0.34f;
        emitter.gravity = 2.6f;
        emitter.angle = 90f;
        emitter.spread = 360f;
        emitter.alphaStart = 1f;
        emitter.alphaEnd = 0f;
        emitter.sortingOrder = 20;
        emitter.SetStartColorRange(Color.FromBytes(250, 204, 21), Color.FromBytes(236, 72, 153));
        stage.Burst = emitter;
        burst.SetActive(true);
        stage.untilBurst = stage.BurstEvery;
        return stage;
    }

    public bool SingerVisible
    {
        get => Singer != null && Singer.SceneObject.ActiveSelf;
        set { if (Singer != null) Singer.SceneObject.SetActive(value); }
    }

    /// <summary>Sets the next "Sing0".."Sing3" trigger and moves on to the following lane.</summary>
    public void SingNext()
    {
        if (Singer != null && Singer.HasController && Singer.IsActiveAndEnabled)
            Singer.SetTrigger("Sing" + NextLane.ToString(System.Globalization.CultureInfo.InvariantCulture));
        NextLane = (NextLane + 1) % 4;
    }

    /// <summary>Clears the sparks in the air and throws a new burst.</summary>
    public void RestartBurst()
    {
        if (Burst == null) return;
        Burst.Restart();
        untilBurst = BurstEvery;
    }

    protected override void Update()
    {
        if (BurstEvery > 0 && Burst != null)
        {
            untilBurst -= Time.DeltaTime;
            if (untilBurst <= 0)
            {
                untilBurst = BurstEvery;
                Burst.Play();
            }
        }
        if (!AutoSing) return;
        untilSing -= Time.DeltaTime;
        if (untilSing > 0) return;
        untilSing += SingInterval;
        if (untilSing < 0) untilSing = SingInterval;
        SingNext();
    }

    protected override void LateUpdate()
    {
        Place();
        if (StateLabel != null)
        {
            string state = Singer == null || !Singer.HasController ? "—" : !SingerVisible ? "(ẩn)" : Singer.CurrentStateName;
            if (!string.Equals(state, shownState, StringComparison.Ordinal))
            {
                shownState = state;
                StateLabel.Text = "Trạng thái: <color=#FACC15>" + state + "</color>";
            }
        }
    }

    /// <summary>Stands the singer on the bottom middle of the area, as tall as the area allows.</summary>
    void Place()
    {
        var cam = Camera2D.Main;
        if (cam == null || Area == null) return;
        var r = Area.ScreenRect; // window pixels, y down
        if (r.Width <= 0 || r.Height <= 0) return;
        var feet = cam.ScreenToWorld(new Vector2(r.Center.X, r.YMax - r.Height * 0.04f));
        float worldPerPixel = 1f / cam.PixelsPerUnit;
        float height = MathF.Min(r.Height * 0.92f, r.Width * 0.9f) * worldPerPixel;
        float scale = height / FrameHeight;
        if (Singer != null)
        {
            Singer.Transform.Position = new Vector3(feet.X, feet.Y, 0);
            Singer.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        if (Burst != null)
        {
            // the burst works in the singer's units, so it grows and shrinks with it
            Burst.Transform.Position = new Vector3(feet.X, feet.Y + height * 0.55f, 0);
            Burst.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>A soft white dot, for when the packaged spark is missing.</summary>
    static Texture MakeDot()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / (size / 2f), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(255 * a);
            }
        return new Texture(size, size, px, "demo spark");
    }
}
