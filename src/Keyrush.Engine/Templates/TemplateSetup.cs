using System.Runtime.CompilerServices;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Templates;

/// <summary>Wires the JSON template builder and the animation resources into the engine when the assembly loads.</summary>
static class TemplateSetup
{
#pragma warning disable CA2255 // the engine registers its own facilities once, before any host exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        Animation.AnimationLoading.Register();
        TemplateBuilder.Install();
        // a host starts from reset statics, which drops the resolver: put it back for every host
        HeadlessHost.Installers.Add(static _ => TemplateBuilder.Install());
    }
}
