/*
 * Measures one animator pass over 200 scene objects that share a single parsed controller. Setup
 * builds the objects in a headless host, steps it twice and then calls Pass 256 times unmeasured.
 * Pass runs the animator system directly instead of stepping the host, so the rest of a frame
 * stays out of the figure. The frame counter runs on from the warm-up into the measured passes and
 * decides when triggers are set.
 */
using BenchmarkDotNet.Attributes;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Spatial;

namespace Keyrush.Bench.Animation;

/// <summary>
/// The animation pass over 200 animated characters: looping clips with sprite frames, position,
/// colour, alpha and child-active tracks, events with and without arguments firing across loop wraps,
/// and a trigger taken into a one-pass state that exits back by time. Goal: 0 bytes allocated per pass.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    /// <summary>
    /// Stands at the receiving end of the clips: it takes the sprite and colour values, and its
    /// four methods carry the names used by the "function" entries in the JSON. Rename a method
    /// only together with its event.
    /// </summary>
    public sealed class Sink : Component, ISpriteTarget, IColorTarget
    {
        public object? AnimatedSprite { get; set; }
        public Color Color { get; set; } = Color.White;
        public int Ticks, Sum;
        public void Tick() => Ticks++;
        public void Count(int n) => Sum += n;
        public void Mark(string s) => Sum += s.Length;
        public void Scale(float f) => Sum += (int)f;
    }

    const string Json = """
    {
      "parameters": [{"name": "Sing", "type": "trigger"}, {"name": "Speed", "type": "float", "default": 1.0}],
      "defaultState": "Idle",
      "states": [{"name": "Idle", "clip": "idle", "speedParameter": "Speed"}, {"name": "Sing", "clip": "sing"}],
      "transitions": [
        {"from": "*", "to": "Sing", "conditions": [{"parameter": "Sing", "mode": "trigger"}]},
        {"from": "Sing", "to": "Idle", "exitTime": 1.0}
      ],
      "clips": [
        {"name": "idle", "length": 0.5, "loop": true,
         "tracks": [
           {"path": "", "type": "sprite", "keys": [{"t": 0, "sprite": "S/idle0"}, {"t": 0.125, "sprite": "S/idle1"}, {"t": 0.25, "sprite": "S/idle2"}, {"t": 0.375, "sprite": "S/idle3"}]},
           {"path": "Body", "type": "position", "keys": [{"t": 0, "v": [0, 0, 0]}, {"t": 0.25, "v": [0, 0.1, 0]}, {"t": 0.5, "v": [0, 0, 0]}]},
           {"path": "Body", "type": "scale", "keys": [{"t": 0, "v": [1, 1, 1]}, {"t": 0.25, "v": [1.05, 0.95, 1]}, {"t": 0.5, "v": [1, 1, 1]}]},
           {"path": "Light", "type": "active", "keys": [{"t": 0, "v": false}, {"t": 0.25, "v": true}]},
           {"path": "", "type": "alpha", "keys": [{"t": 0, "v": 1}, {"t": 0.25, "v": 0.5}, {"t": 0.5, "v": 1}]}
         ],
         "events": [{"t": 0.0, "function": "Tick"}, {"t": 0.3, "function": "Mark", "string": "step"}]},
        {"name": "sing", "length": 0.75,
         "tracks": [
           {"path": "", "type": "sprite", "keys": [{"t": 0, "sprite": "S/sing0"}, {"t": 0.25, "sprite": "S/sing1"}]},
           {"path": "", "type": "color", "keys": [{"t": 0, "v": [1, 0.8, 0.8, 1]}, {"t": 0.75, "v": [1, 1, 1, 1]}]},
           {"path": "Body", "type": "rotation", "keys": [{"t": 0, "v": 0}, {"t": 0.75, "v": 10}]}
         ],
         "events": [{"t": 0.1, "function": "Count", "int": 7}, {"t": 0.5, "function": "Scale", "float": 2.0}]}
      ]
    }
    """;

    HeadlessHost host = null!;
    AnimatorSystem system = null!;
    readonly List<Animator> animators = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        AnimationLoading.Register();
        var controller = AnimatorController.Parse(Json, "bench");
        for (int i = 0; i < 200; i++)
        {
            var so = new SceneObject("Char" + i);
            so.AddComponent<Sink>();
            // The child names must equal the "Body" and "Light" track paths in the JSON.
            new SceneObject("Body").Transform.SetParent(so.Transform, false);
            new SceneObject("Light").Transform.SetParent(so.Transform, false);
            // Kept inactive while the animator is added, so that the controller is already
            // assigned when the object becomes active.
            so.SetActive(false);
            var a = so.AddComponent<Animator>();
            a.controller = controller;
            so.SetActive(true);
            // Gives five speeds, 0.8 to 1.2, in turn, so the idle loops do not all wrap in the
            // same pass.
            a.SetFloat("Speed", 0.8f + (i % 5) * 0.1f);
            animators.Add(a);
        }
        system = AnimatorSystem.For(host.World);
        host.Step(2);
        // one full cycle so every binding and cached argument exists before measuring
        for (int i = 0; i < 256; i++) Pass();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One animation pass at 1/64 s; every 64 frames a quarter of the characters sing.</summary>
    [Benchmark]
    public void Pass()
    {
        // Frame 64 starts at index 1 and triggers 1, 5, 9 up to 197, which is 50 characters;
        // frames 128 and 192 start at 2 and 3, and frame 256 at 0. The 256 warm-up passes
        // therefore trigger each character once.
        if ((++frame & 63) == 0)
            for (int i = (frame >> 6) & 3; i < animators.Count; i += 4) animators[i].SetTrigger("Sing");
        system.Run(host.World);
    }
}
