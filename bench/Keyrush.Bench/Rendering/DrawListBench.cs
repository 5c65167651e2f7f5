/*
 * Measures how long the render system takes to build its draw list for a fixed scene of sprites
 * and labels. Setup creates the scene and steps the host twice, so the first builds are not
 * measured. Both benchmarks then call Build directly: one leaves the scene untouched, the other
 * moves every sprite first, and the difference shows the cost of changed positions. Each returns
 * the list's count so that the result is used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;

namespace Keyrush.Bench.Rendering;

/// <summary>
/// Building one frame's draw list with 500 world sprites and 200 labels (plus an image behind each
/// label) whose content does not change. Goal: 0 bytes allocated per build.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    HeadlessHost host = null!;
    RenderSystem render = null!;
    readonly List<SpriteView> sprites = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("Camera").AddComponent<Camera2D>();
        var tex = Texture.Solid(64, 64, 200, 120, 40);
        var sprite = Sprite.Create(tex, 200);
        // A fixed seed gives the same layout in every run, which keeps results comparable.
        var rng = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var so = new SceneObject("S" + i);
            so.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 5 - 2.5f, (float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble());
            var v = so.AddComponent<SpriteView>();
            v.Sprite = sprite;
            // Spreads neighbouring sprites over three sorting orders, so creation order is not
            // drawing order.
            v.SortingOrder = i % 3;
            sprites.Add(v);
        }
        var canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        for (int i = 0; i < 200; i++)
        {
            var so = new SceneObject("L" + i, typeof(RectTransform));
            var rt = (RectTransform)so.Transform;
            rt.SetParent(canvas.Transform, false);
            // Lays the labels out in 4 columns and 50 rows, 260 by 38 units apart: label 5 is in
            // column 1, row 1, at (270, -48).
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10 + (i % 4) * 260, -10 - (i / 4) * 38), new Vector2(250, 36));
            so.AddComponent<Image>().Color = new Keyrush.Engine.Spatial.Color(0, 0, 0, 0.5f);
            var label = new SceneObject("T" + i, typeof(RectTransform)).AddComponent<Label>();
            label.RectTransform.SetParent(rt, false);
            label.RectTransform.Stretch();
            label.FontSize = 24;
            label.Text = "Điểm <color=#FFCC00>" + (i * 137) + "</color> / combo " + i;
        }
        render = host.World.GetSystem<RenderSystem>()!;
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildUnchanged()
    {
        render.Build(host.World);
        return render.List.Count;
    }

    /// <summary>Sprites move every frame (as falling notes do); labels stay.</summary>
    [Benchmark]
    public int BuildWithMovingSprites()
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            var t = sprites[i].Transform;
            var p = t.LocalPosition;
            // A sprite that has dropped below -5 returns to 5, so the sprites stay in the same
            // range however many builds are run.
            t.LocalPosition = new Vector3(p.X, p.Y < -5 ? 5 : p.Y - 0.01f, p.Z);
        }
        render.Build(host.World);
        return render.List.Count;
    }
}
