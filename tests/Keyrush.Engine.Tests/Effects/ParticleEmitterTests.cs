/*
 * Checks how an emitter gives birth to particles, ages them and shows them through child sprite
 * views. Make prepares an emitter on an inactive object and then activates it, which fires the
 * burst with the chosen settings. The tests read the particles directly, move time on with host
 * steps, or run the particle system by hand when allocations are measured. Setting a minimum equal
 * to its maximum removes the randomness wherever an exact value is expected.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Effects;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Tests.Effects;

public class ParticleEmitterTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Sprite dot = Sprite.Create(Texture.Solid(10, 10, 255, 255, 255), 100f); // 0.1 units wide

    public void Dispose() => host.Dispose();

    ParticleEmitter Make(Action<ParticleEmitter> setUp)
    {
        var so = new SceneObject("fx");
        // The object is inactive before the component is added, since enabling starts the burst.
        // Without this the particles would be born with default settings, before setUp had run.
        so.SetActive(false);
        var e = so.AddComponent<ParticleEmitter>();
        e.sprite = dot;
        setUp(e);
        so.SetActive(true);
        return e;
    }

    [Fact]
    public void OneStartColourGivesEveryParticleThatColour()
    {
        var e = Make(p => { p.countMin = p.countMax = 20; p.StartColor = Color.Red; });
        Assert.Equal(20, e.ParticleCount);
        foreach (var p in e.Particles) Assert.Equal(Color.Red, p.StartColor);
        e.StartColor = Color.Blue;
        // The colour is given to a particle at its birth, so the test restarts the burst before it
        // looks for the new one. Setting StartColor writes both ends of the colour range.
        e.Restart();
        foreach (var p in e.Particles) Assert.Equal(Color.Blue, p.StartColor);
        Assert.Equal(Color.Blue, e.StartColorMin);
        Assert.Equal(Color.Blue, e.StartColorMax);
    }

    [Fact]
    public void TwoColourRangeBlendsBetweenTheEnds()
    {
        var a = new Color(0.2f, 0.4f, 1f, 1f);
        var e = Make(p => { p.countMin = p.countMax = 50; p.StartColorMin = a; p.StartColorMax = Color.White; });
        var colors = e.Particles.ToArray().Select(p => p.StartColor).ToList();
        // Many distinct colours rule out an emitter that just picks one of the two ends, which
        // would still pass the blend check below with fractions 0 and 1.
        Assert.True(colors.Distinct().Count() > 10);
        foreach (var c in colors)
        {
            Assert.InRange(c.R, 0.2f - 1e-5f, 1f);
            Assert.InRange(c.G, 0.4f - 1e-5f, 1f);
            Assert.Equal(1f, c.B, 5);
            // a blend: every channel sits at the same fraction of its span
            float t = (c.R - 0.2f) / 0.8f;
            // A quarter of the way, for example, R is 0.2 + 0.25 * 0.8 = 0.4 and G is 0.4 + 0.25 *
            // 0.6 = 0.55, and both give back t = 0.25. Channels drawn independently would disagree
            // here.
            Assert.Equal(t, (c.G - 0.4f) / 0.6f, 3);
        }
    }

    [Fact]
    public void ParticlesAgeFallFadeAndEnd()
    {
        var e = Make(p =>
        {
            p.countMin = 3; p.countMax = 6;
            p.lifetimeMin = p.lifetimeMax = 0.5f;
            p.speedMin = p.speedMax = 0f;
            p.gravity = 10f;
            p.alphaStart = 1f; p.alphaEnd = 0f;
        });
        Assert.InRange(e.ParticleCount, 3, 6);
        Assert.True(e.IsPlaying);
        host.Step(16); // 0.25 s
        // Half of the 0.5 s life has passed, so alpha is midway from 1 to 0. With no start speed
        // gravity alone moves the particle, about 0.5 * 10 * 0.25² = 0.31 down, well past the 0.2
        // required.
        foreach (var p in e.Particles)
        {
            Assert.True(p.Position.Y < -0.2f);
            Assert.Equal(0.5f, p.Color.A, 2);
        }
        host.Step(17);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void StopClearsAndParticlesAreDrawnAsWorldSprites()
    {
        var e = Make(p => { p.countMin = p.countMax = 5; p.sizeMin = p.sizeMax = 0.2f; p.sortingOrder = 7; });
        var views = e.GetComponentsInChildren<SpriteView>();
        // Views are counted by whether they hold a sprite, because a view may stay in the
        // hierarchy without one when its particle is gone.
        Assert.Equal(5, views.Count(v => v.Sprite is not null));
        var drawn = views.First(v => v.Sprite is not null);
        Assert.Equal(7, drawn.SortingOrder);
        // The wanted size 0.2 divided by the dot's own width of 0.1 gives a scale of 2.
        Assert.Equal(2f, drawn.Transform.LocalScale.X, 4);
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.DoesNotContain(e.GetComponentsInChildren<SpriteView>(), v => v.Sprite is not null);

        // steady state: no allocation while particles move
        e.countMin = e.countMax = 5;
        // A life of 100 s keeps particles from dying during the measured runs.
        e.lifetimeMin = e.lifetimeMax = 100f;
        e.Play();
        var runner = host.World.GetSystem<ParticleSystemRunner>()!;
        // One run before measuring keeps first-use costs out of the count. The counter covers the
        // current thread only, which is why the runner is called directly here.
        runner.Run(host.World);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) runner.Run(host.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CopiedEmitterRunsOnItsOwn()
    {
        var e = Make(p => { p.countMin = p.countMax = 4; p.lifetimeMin = p.lifetimeMax = 10f; });
        var copy = EngineObject.Instantiate(e);
        Assert.Equal(4, copy.ParticleCount); // its own burst on enable
        e.Stop();
        host.Step(2);
        Assert.Equal(4, copy.ParticleCount);
        Assert.True(copy.IsPlaying);
        // The original had four visible views when it was copied. Counting four, not eight, shows
        // that the copy does not go on drawing inherited particles beside its own.
        Assert.Equal(4, copy.GetComponentsInChildren<SpriteView>().Count(v => v.Sprite is not null));
    }
}
