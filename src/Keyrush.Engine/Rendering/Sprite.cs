using System.Numerics;
using System.Text.Json;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// A part of a texture drawn as one picture. <see cref="Rect"/> is in texture pixels with the origin at
/// the texture's top left. <see cref="Pivot"/> runs 0..1 from the sprite's bottom left (0.5, 0.5 is the
/// centre). <see cref="Border"/> is the nine-slice border in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>X = left, Y = bottom, Z = right, W = top, in pixels; all zero for a plain sprite.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; } = "";

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>Size in pixels.</summary>
    public Vector2 PixelSize => new(Rect.Width, Rect.Height);
    /// <summary>Size in world units (pixels ÷ pixels per unit).</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => "Sprite " + Name;
}

/// <summary>The resource loaders of textures and sprites (".png"; sprites read an optional "&lt;name&gt;.meta.json").</summary>
public static class SpriteLoading
{
    static int registered;

    /// <summary>Registers the loaders with <see cref="Content.Assets"/> (done once, at start-up).</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Content.Assets.RegisterLoader(Texture.FromFile, ".png");
        Content.Assets.RegisterLoader(LoadSprite, ".png");
    }

    /// <summary>Loads a sprite from a PNG file and its sidecar beside it (the same name, ".meta.json").</summary>
    public static Sprite LoadSprite(string pngFile)
    {
        var tex = Texture.FromFile(pngFile);
        var meta = Path.Combine(Path.GetDirectoryName(pngFile) ?? "", Path.GetFileNameWithoutExtension(pngFile) + ".meta.json");
        string? json = File.Exists(meta) ? File.ReadAllText(meta) : null;
        return FromTexture(tex, json, meta);
    }

    /// <summary>
    /// Builds the sprite of a whole texture with sidecar settings
    /// <c>{"pivot":[x,y],"pixelsPerUnit":n,"border":[l,b,r,t]}</c> (every key optional). A sidecar that
    /// cannot be read is logged and ignored (the defaults apply).
    /// </summary>
    public static Sprite FromTexture(Texture tex, string? metaJson, string metaName = "")
    {
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        var border = Vector4.Zero;
        if (!string.IsNullOrWhiteSpace(metaJson))
        {
            try
            {
                using var doc = JsonDocument.Parse(metaJson);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the sidecar is not an object");
                if (root.TryGetProperty("pivot", out var p) && Floats(p, 2) is { } pv) pivot = new Vector2(pv[0], pv[1]);
                if (root.TryGetProperty("pixelsPerUnit", out var u) && u.ValueKind == JsonValueKind.Number && u.GetSingle() > 0) ppu = u.GetSingle();
                if (root.TryGetProperty("border", out var b) && Floats(b, 4) is { } bv)
                    border = new Vector4(MathF.Max(0, bv[0]), MathF.Max(0, bv[1]), MathF.Max(0, bv[2]), MathF.Max(0, bv[3]));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
            {
                Log.Warning("Sprite sidecar " + metaName + " ignored: " + ex.Message);
            }
        }
        return new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), pivot, ppu, border, tex.Name);
    }

    static float[]? Floats(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return null;
        var r = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return null;
            r[i++] = (float)x.GetDouble();
        }
        return r;
    }

}
