using System.Runtime.CompilerServices;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Rendering;

/// <summary>Wires rendering into the engine when the assembly loads: resource loaders, static resets, the headless host's screen.</summary>
static class RenderingSetup
{
#pragma warning disable CA2255 // the engine registers its own facilities once, before any host exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        SpriteLoading.Register();
        EngineStatics.Register(static () =>
        {
            Screen.Reset();
            Camera2D.ResetStatics();
            TextMeasure.Reset();
        });
        HeadlessHost.Installers.Add(static host =>
        {
            Screen.Set(host.ScreenWidth, host.ScreenHeight);
            RenderSystem.Ensure(host.World);
        });
    }
}
