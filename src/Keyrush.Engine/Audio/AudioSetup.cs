using System.Runtime.CompilerServices;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Audio;

/// <summary>Wires audio into the engine when the assembly loads: the clip loader and the headless host's silent output.</summary>
static class AudioSetup
{
#pragma warning disable CA2255 // the engine registers its own facilities once, before any host exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        Content.Assets.RegisterLoader<AudioClip>(static file =>
        {
            var clip = AudioClip.LoadFromFile(file);
            if (!clip.IsLoaded) Log.Error("Audio clip could not be loaded: " + file + ": " + clip.Error);
            return clip.IsLoaded ? clip : null;
        }, ".wav", ".mp3");
        HeadlessHost.Installers.Add(static host => AudioEngine.InstallSilent(host.World));
    }
}
