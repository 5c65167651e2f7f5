using System.Numerics;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Desktop.Demo;

/// <summary>
/// A burst of sparks thrown out from the object and falling back under gravity, fading as they go.
/// Each spark is a sprite view on a child; <see cref="Play"/> starts the burst again, and with
/// <see cref="RepeatEvery"/> set it starts again by itself that many seconds after the last start.
/// </summary>
public sealed class DemoBurst : Component
{
    public const int Count = 48;
    public const float Lifetime = 1.6f;

    static readonly Color[] Colours =
    {
        Color.FromBytes(250, 204, 21), Color.FromBytes(236, 72, 153), Color.FromBytes(59, 130, 246), Color.FromBytes(34, 197, 94),
    };

    /// <summary>How far (world units) the fastest spark travels in its first second.</summary>
    public float Spread { get; set; } = 1.5f;
    /// <summary>Seconds from one start to the next; 0 plays once per <see cref="Play"/>.</summary>
    public float RepeatEvery { get; set; }
    public bool IsPlaying => age < Lifetime;

    SpriteView[] sparks = Array.Empty<SpriteView>();
    Vector2[] offsets = Array.Empty<Vector2>();
    Vector2[] velocities = Array.Empty<Vector2>();
    float[] sizes = Array.Empty<float>();
    float age = float.MaxValue;

    protected override void Awake()
    {
        var sprite = Assets.Load<Sprite>("Sprites/Effects/touch_spark") ?? Sprite.Create(MakeDot(), 64);
        sparks = new SpriteView[Count];
        offsets = new Vector2[Count];
        velocities = new Vector2[Count];
        sizes = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var so = new SceneObject("Spark");
            so.Transform.SetParent(Transform, false);
            var v = so.AddComponent<SpriteView>();
            v.Sprite = sprite;
            v.SortingOrder = 20;
            v.Color = Colours[i % Colours.Length];
            sparks[i] = v;
            so.SetActive(false);
        }
    }

    /// <summary>Throws every spark out again from the centre.</summary>
    public void Play()
    {
        age = 0;
        for (int i = 0; i < sparks.Length; i++)
        {
            float angle = Rng.Range(0f, MathF.Tau);
            float speed = Rng.Range(0.6f, 1.5f);
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.6f) * speed;
            offsets[i] = Vector2.Zero;
            sizes[i] = Rng.Range(0.5f, 1f);
            if (sparks[i] != null) sparks[i].SceneObject.SetActive(true);
        }
        Pose();
    }

    protected override void Update()
    {
        if (age == float.MaxValue) return; // never started
        float dt = Time.DeltaTime;
        if (RepeatEvery > 0 && age + dt >= RepeatEvery)
        {
            Play();
            return;
        }
        bool wasPlaying = IsPlaying;
        age += dt;
        if (!wasPlaying) return;
        for (int i = 0; i < velocities.Length; i++)
        {
            velocities[i].Y -= 1.6f * dt; // gravity, in spreads per second squared
            offsets[i] += velocities[i] * dt;
        }
        Pose();
    }

    void Pose()
    {
        float life = Math.Clamp(age / Lifetime, 0f, 1f);
        bool done = life >= 1f;
        for (int i = 0; i < sparks.Length; i++)
        {
            var v = sparks[i];
            if (v == null) continue;
            if (done) { v.SceneObject.SetActive(false); continue; }
            var p = offsets[i] * Spread;
            v.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            float s = sizes[i] * (1f - 0.6f * life) * Spread * 0.5f;
            v.Transform.LocalScale = new Vector3(s, s, 1);
            v.Color = v.Color.WithAlpha(1f - life * life);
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
