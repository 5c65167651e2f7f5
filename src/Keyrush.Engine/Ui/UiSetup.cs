using System.Runtime.CompilerServices;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Ui;

/// <summary>Registers the UI's static resets and adds its input dispatcher to every headless host.</summary>
static class UiSetup
{
#pragma warning disable CA2255 // the engine registers its own facilities once, before any host exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        EngineStatics.Register(static () =>
        {
            Canvas.ResetStatics();
            UiInput.ResetStatics();
            LayoutGroup.ResetStatics();
        });
        HeadlessHost.Installers.Add(static host => UiInput.Ensure(host.World));
    }
}
