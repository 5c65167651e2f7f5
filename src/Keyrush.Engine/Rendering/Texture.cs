using Keyrush.Engine.Imaging;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA8 pixels, rows top to bottom. <see cref="Id"/> is unique for the run and
/// <see cref="Version"/> rises on every change, so a platform can cache its uploaded copy on (Id, Version).
/// </summary>
public sealed class Texture
{
    static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Width × Height × 4 bytes, R G B A, the first row is the top one.</summary>
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    public string Name { get; set; } = "";

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer is " + pixels.Length + " bytes, expected " + width * height * 4, nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        Name = name;
    }

    /// <summary>Decodes PNG (or JPEG) bytes; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture FromPng(byte[] bytes, string name = "")
    {
        Image img;
        try { img = Image.Decode(bytes); }
        catch (InvalidDataException ex) { throw new InvalidDataException("cannot decode image " + name + ": " + ex.Message, ex); }
        return FromImage(img, name);
    }

    /// <summary>A texture over a decoded picture (the pixel buffer is shared, not copied).</summary>
    public static Texture FromImage(Image image, string name = "") => new(image.Width, image.Height, image.Pixels, name);

    public static Texture FromFile(string path) => FromPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>A texture of one colour (placeholder art, solid quads).</summary>
    public static Texture Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var t = new Texture(width, height);
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
        return t;
    }

    /// <summary>Call after writing into <see cref="Pixels"/>, so the platform uploads again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole picture (a new size is allowed).</summary>
    public void SetPixels(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height} #{Id}";
}
