using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Effects;

/// <summary>One live particle, in the emitter's local space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
    /// <summary>The start colour with the alpha over life applied.</summary>
    public Color Color;
}

/// <summary>
/// A burst of sprite particles: <see cref="Play"/> emits between <see cref="countMin"/> and
/// <see cref="countMax"/> particles at the object, each with a lifetime, speed, direction and size drawn
/// from the ranges, falling with <see cref="gravity"/> and fading from <see cref="alphaStart"/> to
/// <see cref="alphaEnd"/> over its life. The start colour is one colour, or a random blend between
/// <see cref="StartColorMin"/> and <see cref="StartColorMax"/>. Particles move in the object's local space
/// on scaled time and are drawn as world sprites (kept child sprite views, so nothing is allocated
/// per frame once the first burst has been emitted).
/// </summary>
public sealed class ParticleEmitter : Component, IRosterMember
{
    public int countMin = 10;
    public int countMax = 10;
    public float lifetimeMin = 0.5f;
    public float lifetimeMax = 1f;
    public float speedMin = 1f;
    public float speedMax = 3f;
    /// <summary>Particle width in world units.</summary>
    public float sizeMin = 0.1f;
    public float sizeMax = 0.2f;
    /// <summary>Downward pull in units per second squared.</summary>
    public float gravity;
    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float angle = 90f;
    public float spread = 360f;
    public float alphaStart = 1f;
    public float alphaEnd;
    public Sprite? sprite;
    public int sortingOrder;
    public bool playOnEnable = true;

    Color colorMin = Color.White, colorMax = Color.White;
    Particle[] particles = Array.Empty<Particle>();
    int alive;
    bool playing;
    SpriteView[] views = Array.Empty<SpriteView>();
    Transform? holder;
    int rosterIndex = -1;
    int IRosterMember.RosterIndex { get => rosterIndex; set => rosterIndex = value; }

    const string HolderName = "(particles)";

    /// <summary>The start colour (the lower end when a range is set); setting it makes every particle this colour.</summary>
    public Color StartColor
    {
        get => colorMin;
        set { colorMin = value; colorMax = value; }
    }

    public Color StartColorMin { get => colorMin; set => colorMin = value; }
    public Color StartColorMax { get => colorMax; set => colorMax = value; }

    /// <summary>Sets a two-colour start range: each particle takes a random blend of the two.</summary>
    public void SetStartColorRange(Color a, Color b) { colorMin = a; colorMax = b; }

    public bool IsPlaying => playing && alive > 0;
    public int ParticleCount => alive;
    public ReadOnlySpan<Particle> Particles => new(particles, 0, alive);

    protected override void OnEnable()
    {
        ParticleSystemRunner.For(World.Require()).Add(this);
        alive = 0; // a copy starts clean, whatever its original was showing
        playing = false;
        if (playOnEnable) Play();
        else SyncViews();
    }

    protected override void OnDisable()
    {
        if (World.Current is { } w) w.GetSystem<ParticleSystemRunner>()?.Remove(this);
        Clear();
    }

    /// <summary>Emits a new burst (particles of an earlier burst still alive go on).</summary>
    public void Play()
    {
        playing = true;
        int lo = Math.Max(0, Math.Min(countMin, countMax)), hi = Math.Max(0, Math.Max(countMin, countMax));
        int n = Rng.Range(lo, hi + 1);
        if (alive + n > particles.Length) Array.Resize(ref particles, Math.Max(alive + n, particles.Length * 2));
        for (int i = 0; i < n; i++)
        {
            float dirDeg = angle + (Rng.Value - 0.5f) * spread;
            float rad = dirDeg * MathF.PI / 180f;
            float speed = Rng.Range(Math.Min(speedMin, speedMax), Math.Max(speedMin, speedMax));
            var start = PickColor();
            particles[alive++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
                Age = 0f,
                Lifetime = Math.Max(1e-3f, Rng.Range(Math.Min(lifetimeMin, lifetimeMax), Math.Max(lifetimeMin, lifetimeMax))),
                Size = Math.Max(0f, Rng.Range(Math.Min(sizeMin, sizeMax), Math.Max(sizeMin, sizeMax))),
                StartColor = start,
                Color = start.WithAlpha(start.A * alphaStart),
            };
        }
        SyncViews();
    }

    /// <summary>Stops and removes every particle.</summary>
    public void Stop()
    {
        playing = false;
        Clear();
    }

    public void Restart()
    {
        Clear();
        Play();
    }

    Color PickColor() => colorMin == colorMax ? colorMin : Color.Lerp(colorMin, colorMax, Rng.Value);

    void Clear()
    {
        alive = 0;
        SyncViews();
    }

    internal void Simulate(float dt)
    {
        if (alive == 0) return;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            float a = alphaStart + (alphaEnd - alphaStart) * life;
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * a);
            i++;
        }
        if (alive == 0) playing = false;
        SyncViews();
    }

    // ---- drawing through world sprite views ----

    void SyncViews()
    {
        if (sprite is null && views.Length == 0) return;
        if (alive > views.Length) GrowViews(alive);
        float width = sprite is null ? 1f : Math.Max(1e-6f, sprite.WorldSize.X);
        for (int i = 0; i < views.Length; i++)
        {
            var v = views[i];
            if (v == null) continue;
            if (i < alive)
            {
                ref var p = ref particles[i];
                v.Sprite = sprite;
                v.Color = p.Color;
                v.SortingOrder = sortingOrder;
                var t = v.Transform;
                var pos = new Vector3(p.Position, 0f);
                if (t.LocalPosition != pos) t.LocalPosition = pos;
                float s = p.Size / width;
                var scale = new Vector3(s, s, 1f);
                if (t.LocalScale != scale) t.LocalScale = scale;
            }
            else if (v.Sprite is not null) v.Sprite = null;
        }
    }

    void GrowViews(int needed)
    {
        if (holder == null || holder.IsDestroyed)
        {
            var existing = Transform.Find(HolderName);
            if (existing != null) holder = existing;
            else
            {
                var h = new SceneObject(HolderName);
                h.Transform.SetParent(Transform, false);
                holder = h.Transform;
            }
        }
        int old = views.Length;
        Array.Resize(ref views, Math.Max(needed, Math.Max(8, old * 2)));
        for (int i = old; i < views.Length; i++)
        {
            var so = new SceneObject("p" + i);
            so.Transform.SetParent(holder, false);
            views[i] = so.AddComponent<SpriteView>();
        }
    }
}

/// <summary>Moves every enabled emitter's particles once a frame (animation phase, scaled time).</summary>
public sealed class ParticleSystemRunner : IFrameSystem
{
    readonly ComponentRoster<ParticleEmitter> emitters = new("particles", 32);

    public static ParticleSystemRunner For(World world) => world.EnsureSystem(FramePhase.Animation, static () => new ParticleSystemRunner());

    internal void Add(ParticleEmitter e) => emitters.Add(e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    public void Run(World world) => emitters.Run(static (e, dt) => e.Simulate(dt));
}
