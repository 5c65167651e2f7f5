using Keyrush.Engine.Content;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;

namespace Keyrush.Engine.Animation;

/// <summary>Lets tracks drive world sprite views and UI graphics: sprites on views and images, colours on both.</summary>
internal static class RenderBindings
{
    internal static void Install()
    {
        SpriteLoading.Register();
        AnimationTargets.SpriteLoader = static path => path.Length == 0 ? null : Assets.Load<Sprite>(path);
        AnimationTargets.RegisterSprite<SpriteView>(static (v, s) => v.Sprite = s as Sprite);
        AnimationTargets.RegisterSprite<Image>(static (v, s) => v.Sprite = s as Sprite);
        AnimationTargets.RegisterColor<SpriteView>(static v => v.Color, static (v, c) => v.Color = c);
        AnimationTargets.RegisterColor<Graphic>(static v => v.Color, static (v, c) => v.Color = c);
    }
}
