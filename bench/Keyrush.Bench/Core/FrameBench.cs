/*
 * Measures a whole host step over 2,000 scene objects, each with a component that updates every
 * frame. The first 200 also run a routine and a tween. Setup steps 120 frames, so start-up work is
 * left out of the measurement.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Tweening;

namespace Keyrush.Bench.Core;

/// <summary>One frame of a world with 2,000 active components, 200 routines and 200 tweens (goal: no allocation).</summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() { angle += Time.DeltaTime * 90f; if (angle > 360f) angle -= 360f; }
    }

    sealed class Ticker : Component
    {
        public int ticks;
        public IEnumerator Loop()
        {
            // Has no exit, so the number of running routines stays the same throughout the
            // measurement.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 2000; i++)
        {
            var so = new SceneObject("c" + i);
            so.AddComponent<Spinner>();
            if (i < 200)
            {
                var t = so.AddComponent<Ticker>();
                t.StartRoutine(t.Loop());
                var tr = so.Transform;
                // Durations run from 0.5 s to 2.49 s, so the tweens do not all turn round in the
                // same frame.
                Tween.Move(tr, new Vector3(1, 1, 0), 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        host.Step(120); // warm up: start passes done, lists settled
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
