using StbImageSharp;
using StbImageWriteSharp;

namespace Keyrush.Engine.Imaging;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. Decodes PNG and JPEG and encodes
/// PNG, without any window or device.
/// </summary>
public sealed class Image
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width x Height x 4 bytes, R G B A, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>A transparent black picture.</summary>
    public Image(int width, int height) : this(width, height, new byte[checked(Math.Max(0, width) * Math.Max(0, height) * 4)]) { }

    public Image(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = Index(x, y);
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} x {Height}");
        return (y * Width + x) * 4;
    }

    /// <summary>Decodes PNG or JPEG bytes; a picture that cannot be read throws <see cref="InvalidDataException"/>.</summary>
    public static Image Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new InvalidDataException("the image data is empty");
        ImageResult result;
        try { result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            // The decoder reports bad files in several shapes; all mean "not a readable picture".
            throw new InvalidDataException("cannot decode image: " + e.Message, e);
        }
        if (result is null || result.Data is null || result.Width <= 0 || result.Height <= 0)
            throw new InvalidDataException("cannot decode image");
        return new Image(result.Width, result.Height, result.Data);
    }

    /// <summary>Decodes without throwing: null and an error text for bad data.</summary>
    public static Image? TryDecode(byte[] data, out string? error)
    {
        try { error = null; return Decode(data); }
        catch (InvalidDataException e) { error = e.Message; return null; }
    }

    /// <summary>Reads and decodes a PNG or JPEG file.</summary>
    public static Image Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Encodes as PNG (RGBA).</summary>
    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes a PNG file, through a temporary file so a crash never leaves half a picture.</summary>
    public void SavePng(string path)
    {
        var bytes = EncodePng();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
