using Keyrush.Engine.Core;
using Keyrush.Engine.Imaging;
using Raylib_cs;

namespace Keyrush.Desktop;

/// <summary>Reads the window's back buffer (what the frame drew so far) into an engine image.</summary>
public sealed class RaylibScreenReader : IScreenReader
{
    public unsafe Keyrush.Engine.Imaging.Image? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive(); // flush what is still batched so the buffer holds the whole frame
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            if (shot.Data == null || shot.Width <= 0 || shot.Height <= 0 || shot.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Log.Error("The screen could not be read back (format " + shot.Format + ")");
                return null;
            }
            var pixels = new byte[shot.Width * shot.Height * 4];
            new ReadOnlySpan<byte>(shot.Data, pixels.Length).CopyTo(pixels);
            return new Keyrush.Engine.Imaging.Image(shot.Width, shot.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
