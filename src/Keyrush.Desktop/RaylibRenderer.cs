/*
 * Walks the draw list in order once per frame and turns each command into Raylib calls, so later
 * commands paint over earlier ones. Render advances the frame counter, frees stale textures and
 * fonts, and only then draws, because freeing a texture that the pending batch still uses would
 * spoil the picture. Quads fetch their GPU texture through Upload, which caches by texture id and
 * stamps the entry with the current frame; FreeUnused later judges age by that stamp. Dispose
 * releases the textures and the fonts, after which Render does nothing.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Raylib_cs;
using EngineColor = Keyrush.Engine.Spatial.Color;
using EngineRect = Keyrush.Engine.Spatial.Rect;
using Texture = Keyrush.Engine.Rendering.Texture;

namespace Keyrush.Desktop;

/// <summary>
/// Paints the engine's draw list with Raylib: textured quads by their four corners (so rotation and
/// mirroring come for free), solid and rounded rectangles, text through <see cref="FontCache"/>, and
/// scissor clipping. Engine textures are uploaded on first use and again when their version changes;
/// those not drawn for <see cref="UnusedFramesBeforeFree"/> frames are freed.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    public const int UnusedFramesBeforeFree = 300;

    sealed class Uploaded
    {
        public Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public long LastUsedFrame;
        /// <summary>
        /// Held weakly so that this cache does not keep a texture alive; once the game's object is
        /// collected, FreeUnused drops the GPU copy.
        /// </summary>
        public WeakReference<Texture> Source = null!;
    }

    readonly Dictionary<int, Uploaded> textures = new();
    readonly List<int> freeList = new();
    long frame;
    bool disposed;

    public FontCache Fonts { get; } = new();
    public int UploadedTextureCount => textures.Count;

    public void Render(DrawList list, int width, int height)
    {
        if (disposed) return;
        frame++;
        FreeUnused();
        Fonts.BeginFrame();
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        // Mirrored quads wind the other way round; nothing here is a back face.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Texture != null) DrawQuad(in c);
                    break;
                case DrawKind.Rect:
                    Raylib.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case DrawKind.RoundedRect:
                    DrawRounded(c.Rect, c.Radius, ToRaylib(c.Color));
                    break;
                case DrawKind.Text:
                    if (c.Text != null && c.Font != null) Fonts.Draw(c.Font, c.Size, c.Position, c.TextSpan, ToRaylib(c.Color));
                    break;
                case DrawKind.PushClip:
                    Scissor(c.Rect);
                    break;
                case DrawKind.PopClip:
                    Raylib.EndScissorMode();
                    // Raylib has a single scissor area and no stack, so the pop command itself
                    // carries the enclosing clip to put back, if there is one.
                    if (c.HasClip) Scissor(c.Rect);
                    break;
            }
        }
        // Ends any clip the list left open, so it cannot cut off what is drawn next or the next
        // frame.
        Raylib.EndScissorMode();
    }

    static void Scissor(EngineRect r)
    {
        // Rounds outwards so that partly covered pixels stay visible: X from 10.4 to 20.2 becomes
        // 10 to 21, a width of 11.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void DrawRounded(EngineRect r, float radius, Raylib_cs.Color color)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0) return;
        // Raylib wants the radius as a share of half the short side. Radius 10 on a 100 by 40
        // rectangle gives 20 / 40 = 0.5; 20 or more gives fully round ends.
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        if (roundness <= 0) Raylib.DrawRectangleRec(ToRaylib(r), color);
        else Raylib.DrawRectangleRounded(ToRaylib(r), roundness, 0, color); // 0: segments chosen by size
    }

    void DrawQuad(in DrawCommand c)
    {
        var gpu = Upload(c.Texture!);
        // Id 0 marks a texture that failed to upload; its quad is skipped.
        if (gpu.Id == 0) return;
        float tw = gpu.Width, th = gpu.Height;
        // Source is in texture pixels while the GPU wants 0 to 1: pixel 32 of a 64 wide texture
        // becomes 0.5.
        float u0 = c.Source.X / tw, v0 = c.Source.Y / th;
        float u1 = c.Source.XMax / tw, v1 = c.Source.YMax / th;
        var (r, g, b, a) = c.Color.ToBytes();
        // Makes room for four vertices beforehand, because a full batch has to be drawn before the
        // quad is begun, not in the middle of it.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(c.TopLeft.X, c.TopLeft.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(c.BottomLeft.X, c.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.BottomRight.X, c.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(c.TopRight.X, c.TopRight.Y);
        Rlgl.End();
        // Goes back to the default texture so that later shapes do not sample this one.
        Rlgl.SetTexture(0);
    }

    unsafe Texture2D Upload(Texture texture)
    {
        if (textures.TryGetValue(texture.Id, out var u))
        {
            u.LastUsedFrame = frame;
            if (u.Version == texture.Version) return u.Gpu;
            if (u.Width == texture.Width && u.Height == texture.Height)
            {
                // With the size unchanged the pixels are overwritten in place and the GPU id stays
                // the same; a new size needs a new texture, made below.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(u.Gpu, p);
                u.Version = texture.Version;
                return u.Gpu;
            }
            Raylib.UnloadTexture(u.Gpu);
            textures.Remove(texture.Id);
        }
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4)
        {
            // The entry has a Gpu with Id 0, so further draws of this version return early and the
            // error is not logged every frame.
            textures[texture.Id] = new Uploaded { Version = texture.Version, LastUsedFrame = frame, Source = new WeakReference<Texture>(texture) };
            Log.Error("Texture " + texture + " has no pixel data to upload");
            return default;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels for the upload. It must not be passed to
            // UnloadImage, which would free memory owned by the managed array.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0) Log.Error("Texture " + texture + " could not be uploaded");
        else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        textures[texture.Id] = new Uploaded
        {
            Gpu = gpu, Version = texture.Version, Width = texture.Width, Height = texture.Height,
            LastUsedFrame = frame, Source = new WeakReference<Texture>(texture),
        };
        return gpu;
    }

    /// <summary>Frees textures nobody drew for a while or that the game dropped. Runs before drawing, when the batch is empty.</summary>
    void FreeUnused()
    {
        // Scans on every 30th frame only, so a texture last drawn long ago goes 301 to 330 frames
        // after that draw.
        if (frame % 30 != 0) return;
        freeList.Clear();
        foreach (var (id, u) in textures)
            if (frame - u.LastUsedFrame > UnusedFramesBeforeFree || !u.Source.TryGetTarget(out _)) freeList.Add(id);
        // The ids were gathered first so that the dictionary is not changed while it is being
        // walked.
        foreach (var id in freeList)
        {
            var u = textures[id];
            if (u.Gpu.Id != 0) Raylib.UnloadTexture(u.Gpu);
            textures.Remove(id);
        }
    }

    static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    static Rectangle ToRaylib(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Must run while the window is still open, since unloading textures needs its graphics
    /// context.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var u in textures.Values)
            if (u.Gpu.Id != 0) Raylib.UnloadTexture(u.Gpu);
        textures.Clear();
        Fonts.Dispose();
    }
}
