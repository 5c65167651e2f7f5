using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;
using Raylib_cs;

namespace Keyrush.Desktop.Ads;

/// <summary>Installs the simulated ad networks of the desktop program.</summary>
public static class DesktopAds
{
    /// <summary>
    /// Reads "ad_settings.json" and the operator's ad units from <paramref name="folder"/>, puts the
    /// ad screen in front of <see cref="Input.Source"/> (so set that first) and at the end of the render
    /// phase (so install it after the game's renderer), and hands both networks to the game.
    /// </summary>
    public static AdOverlay Install(World world, StorageFolder? folder)
    {
        var settings = AdSimulationSettings.Load(folder);
        var overlay = new AdOverlay();
        Func<(int w, int h)> screen = () => Raylib.IsWindowReady() ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : (540, 960);
        if (Input.Source != null) Input.Source = new AdInputGate(Input.Source, overlay, screen);
        world.AddSystem(FramePhase.Render, overlay);
        var units = AdUnitSettings.Load(folder);
        AdServices.Install(new SimulatedDisplayAdNetwork(overlay, settings, screen), new SimulatedVideoAdNetwork(overlay, settings), units);
        Log.Info("Simulated ad networks installed; " + units);
        return overlay;
    }
}
