/*
 * Checks that images survive encoding, saving and decoding, and that bad data is reported
 * properly. PNG is compared byte for byte because it is lossless, while JPEG is compared within a
 * tolerance. The tests work on RGBA pixels in memory; one of them also goes through a temporary
 * folder, which it deletes even on failure.
 */
using Keyrush.Engine.Imaging;

namespace Keyrush.Engine.Tests.Imaging;

public class ImageTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void PngRoundTripKeepsEveryPixelAndAlpha(int width, int height)
    {
        var image = new Image(width, height);
        // Each channel follows its own formula, so swapped channels or axes would show. The casts
        // wrap, as x = 7 gives 259 and stores 3. Alpha is 255 minus (x * 13) % 256, so x = 20
        // gives 251.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, (byte)(x * 37), (byte)(y * 91), (byte)(x ^ y), (byte)(255 - x * 13 % 256));

        var png = image.EncodePng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = Image.Decode(png);

        Assert.Equal(width, back.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void SaveAndLoadThroughAFile()
    {
        var dir = Directory.CreateTempSubdirectory("keyrush-img-");
        try
        {
            var image = new Image(2, 2);
            image.SetPixel(1, 0, 10, 20, 30);
            // The "sub" folder does not exist yet, so SavePng has to create it. The later checks
            // expect alpha 255 when none is given and no temporary file left beside the result.
            var path = Path.Combine(dir.FullName, "sub", "shot.png");
            image.SavePng(path);
            Assert.Equal((10, 20, 30, 255), Image.Load(path).GetPixel(1, 0));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void JpegDecodesToOpaqueRgba()
    {
        var rgb = new byte[16 * 8 * 3];
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = 200; rgb[i + 1] = 40; rgb[i + 2] = 90; }
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 95);

        var image = Image.Decode(stream.ToArray());

        Assert.Equal((16, 8), (image.Width, image.Height));
        var (r, g, b, a) = image.GetPixel(5, 5);
        // JPEG is lossy, hence the margin of 10 around 200, 40 and 90. It stores no alpha, so
        // decoding must fill in exactly 255.
        Assert.InRange(r, 190, 210);
        Assert.InRange(g, 30, 50);
        Assert.InRange(b, 80, 100);
        Assert.Equal(255, a);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0 })]
    public void BadDataGivesAClearError(byte[] data)
    {
        // The same data goes through both entry points: Decode throws, while TryDecode returns
        // null and explains why in the error text.
        Assert.Throws<InvalidDataException>(() => Image.Decode(data));
        Assert.Null(Image.TryDecode(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
