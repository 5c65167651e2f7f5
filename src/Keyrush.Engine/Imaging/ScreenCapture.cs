using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Engine.Imaging;

/// <summary>The platform side of screen capture: reads back the frame just drawn.</summary>
public interface IScreenReader
{
    /// <summary>The whole screen as drawn this frame (RGBA rows from the top); null when it cannot be read.</summary>
    Image? ReadScreen();
}

/// <summary>
/// Screen captures. <see cref="CaptureScreenshot"/> asks for the whole screen to be written as a PNG
/// file into the storage folder at the end of the current frame, after the frame is drawn and after the
/// end-of-frame waits; a routine that waits for the end of the next frame finds the file written.
/// Failures (no reader, no storage folder, a refused name, a write error) are logged; the game goes on.
/// </summary>
public static class ScreenCapture
{
    static readonly List<string> pending = new();

    static ScreenCapture() => EngineStatics.Register(Reset);

    /// <summary>Set by the platform (the window reads its back buffer; tests install their own).</summary>
    public static IScreenReader? Reader { get; set; }

    /// <summary>Captures requested and not yet written.</summary>
    public static int Pending => pending.Count;

    /// <summary>Writes the screen to <paramref name="fileName"/> in the storage folder at the end of this frame.</summary>
    public static void CaptureScreenshot(string fileName)
    {
        if (!StorageFolder.IsSafeName(fileName))
        {
            Log.Error("Screen capture refused: '" + fileName + "' is not a file name in the storage folder");
            return;
        }
        var world = World.Current;
        if (world == null) { Log.Error("Screen capture needs a running world"); return; }
        world.EnsureSystem(FramePhase.EndOfFrame, static () => new ScreenCaptureSystem());
        pending.Add(fileName);
    }

    /// <summary>The screen as drawn so far this frame, or null (and a log line) without a reader.</summary>
    public static Image? ReadScreen()
    {
        if (Reader == null) { Log.Error("The screen cannot be read on this platform"); return null; }
        try { return Reader.ReadScreen(); }
        catch (Exception e) { Log.Exception(e, "screen read"); return null; }
    }

    internal static void WritePending()
    {
        if (pending.Count == 0) return;
        Image? shot = null;
        bool read = false;
        foreach (var name in pending)
        {
            if (!read) { shot = ReadScreen(); read = true; }
            if (shot == null) { Log.Error("Screen capture " + name + " not written: the screen could not be read"); continue; }
            var folder = StorageFolder.Current;
            if (folder == null) { Log.Error("Screen capture " + name + " not written: no storage folder"); continue; }
            try
            {
                shot.SavePng(folder.ResolvePath(name));
                Log.Info("Screen captured to " + name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageNameException)
            {
                Log.Error("Screen capture " + name + " not written: " + e.Message);
            }
        }
        pending.Clear();
    }

    internal static void Reset()
    {
        pending.Clear();
        Reader = null;
    }
}

/// <summary>Writes the captures asked for during the frame, in the end-of-frame phase.</summary>
public sealed class ScreenCaptureSystem : IFrameSystem
{
    public void Run(World world) => ScreenCapture.WritePending();
}
