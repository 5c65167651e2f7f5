/*
 * Copies the pixels of a read-back screen image into managed memory, encodes them as PNG into a
 * temporary file and renames that to the target, logging and returning false when the image is
 * unusable or the disk refuses.
 */
using Keyrush.Engine.Core;
using Raylib_cs;
using StbImageWriteSharp;

namespace Keyrush.Desktop;

/// <summary>Writes a Raylib image (read back from the screen) as a PNG file.</summary>
public static class ScreenshotWriter
{
    public static unsafe bool WritePng(Image image, string path)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Error("The screen could not be read back");
            return false;
        }
        // The buffer size and the encoder's channel setting below both assume four bytes per pixel
        // in RGBA order.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Log.Error("Unexpected screen pixel format " + image.Format);
            return false;
        }
        int length = image.Width * image.Height * 4;
        var pixels = new byte[length];
        new ReadOnlySpan<byte>(image.Data, length).CopyTo(pixels);
        var temp = path + ".tmp";
        try
        {
            using (var stream = File.Create(temp))
                new ImageWriter().WritePng(pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
            // The stream is already disposed here; renaming only a finished file keeps a failed
            // write from replacing an earlier screenshot.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot not written to " + path + ": " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
