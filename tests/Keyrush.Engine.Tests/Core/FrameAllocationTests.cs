/*
 * Measures the managed bytes allocated while the headless host steps frames, first with an empty
 * world and then with many updating components, routines and tweens. BytesOver does the measuring
 * for both tests. Scene setup has to come before that call, because its own allocations are not
 * part of the steady state.
 */
using System.Collections;
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Tweening;

namespace Keyrush.Engine.Tests.Core;

/// <summary>The frame loop allocates nothing in steady state, bare or busy.</summary>
public class FrameAllocationTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.DeltaTime;
        protected override void LateUpdate() => angle -= Time.DeltaTime * 0.5f;
    }

    sealed class Ticker : Component
    {
        /// <summary>
        /// One shared wait instance is yielded repeatedly, so the routine itself allocates nothing
        /// per pass and any bytes counted come from the engine.
        /// </summary>
        static readonly WaitSeconds shortWait = new(0.05f);
        public int ticks;
        public IEnumerator EveryFrame() { while (true) { ticks++; yield return null; } }
        public IEnumerator Waits() { while (true) { yield return shortWait; yield return WaitEndOfFrame.Instance; } }
    }

    long BytesOver(int frames)
    {
        host.Step(200); // warm up: start passes done, buffers grown, code jitted
        // This counter covers the calling thread, which is also the one that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void BareWorld_AllocatesNothingPerFrame() => Assert.Equal(0, BytesOver(500));

    [Fact]
    public void BusyWorld_AllocatesNothingPerFrame()
    {
        for (int i = 0; i < 300; i++)
        {
            var so = new SceneObject("c" + i);
            so.AddComponent<Spinner>();
            // Every tenth object gets the heavier load: 30 tickers, 60 routines and 30 tweens
            // among 300 spinners.
            if (i % 10 != 0) continue;
            var t = so.AddComponent<Ticker>();
            t.StartRoutine(t.EveryFrame());
            t.StartRoutine(t.Waits());
            // Durations run from 0.25 to 3.15 seconds, so the tweens turn round on different
            // frames, also during the measured ones.
            Keyrush.Engine.Tweening.Tween.Move(so.Transform, new Vector3(1, 1, 0), 0.25f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }
        Assert.Equal(0, BytesOver(500));
    }
}
