/*
 * Builds the list of drawing jobs that paint the stage pictures for weeks 0 to 7, plus a few
 * shared stage and effect sprites. Jobs looks up a colour theme for each week and returns
 * closures; nothing is painted until a caller invokes one, which then goes through Layer or
 * straight to Gfx.Save. Sky, Far, Near and Floor draw in world units with y up, because Layer sets
 * that transform, while the props and effects draw in raw pixels with y down. The drawing methods
 * share no mutable state: they take a canvas and, where colours vary, a theme. Scatter comes from
 * Hash instead of a random generator, so positions repeat on each run.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>
/// Week does double duty: it names the output folder and picks the case in the drawing switches, so
/// it must stay within 0 to 7. Some colours reach beyond their own layer: SkyTop also tints the pit
/// and crowd, SkyBottom the sea of week 5, FloorEdge the speaker cabinet, and Near the wall panels
/// that Far draws for week 0.
/// </summary>
sealed record StageTheme(int Week, SKColor SkyTop, SKColor SkyBottom, SKColor Far, SKColor Near, SKColor Floor, SKColor FloorEdge, SKColor Glow, SKColor Spot);

/// <summary>Layered stage backgrounds per week ("Sprites/Stages/week&lt;n&gt;/...") and the shared stage pieces.</summary>
static class Stages
{
    // Layer extents in world units (drawn at 100 pixels per unit: backgrounds are soft by design).
    public const float Ppu = 100;
    /// <summary>
    /// Half the picture width, so a layer spans x = -6.5 to 6.5. Several drawing methods repeat
    /// this as the literals 13, 6.5 or 7, and those must change along with it.
    /// </summary>
    public const float HalfWidth = 6.5f;
    /// <summary>
    /// Symmetric about zero, so the sky's pivot of 0.5 falls on world y = 0.
    /// </summary>
    public const float SkyBottomY = -6.5f, SkyTopY = 6.5f;
    /// <summary>
    /// The far and near layers use pivot 0, which puts their pivot at y = -0.3, not at y = 0.
    /// </summary>
    public const float FarBottomY = -0.3f, FarTopY = 4.6f;
    public const float NearBottomY = -0.3f, NearTopY = 5.6f;
    /// <summary>
    /// The floor uses pivot 1, its top edge at y = 0.95. That is 1.25 units above the bottom of the
    /// far and near layers, so the ranges overlap and leave no gap between them.
    /// </summary>
    public const float FloorTopY = 0.95f, FloorBottomY = -6.5f;
    /// <summary>
    /// Splits the floor picture: boards lie between this and FloorTopY, and the edge, face, pit and
    /// crowd are all placed by offsets below it.
    /// </summary>
    public const float StageFrontY = -0.55f; // front edge of the stage boards

    static SKColor H(uint v) => Palette.Hex(v);

    /// <summary>
    /// The colours are positional and share one type, so the compiler will not notice two that are
    /// swapped; keep to the order of the record. The last arm catches every other number and
    /// returns Week 7, so Theme(8) draws and saves as week 7.
    /// </summary>
    public static StageTheme Theme(int week) => week switch
    {
        0 => new(0, H(0x3B2E6E), H(0x8E5FB8), H(0x2C2358), H(0x4A3B7C), H(0x9C6B4A), H(0x5E3A2A), H(0xFFB3D9), H(0xFFE6F4)),
        1 => new(1, H(0x1B1640), H(0xB8407A), H(0x2A1A45), H(0x3D2257), H(0x8A4F36), H(0x4A2A22), H(0xFFC857), H(0xFFE2A8)),
        2 => new(2, H(0x0B0F2A), H(0x3A2E6E), H(0x4B4466), H(0x2D2A44), H(0x6D7488), H(0x3A3F52), H(0x2FD6C3), H(0xC8FFF6)),
        3 => new(3, H(0x2A3A5E), H(0x7C93B5), H(0x34466B), H(0x27344F), H(0x4A556B), H(0x2A3142), H(0x2CCFB5), H(0xE6FBFF)),
        4 => new(4, H(0x2A0F12), H(0xC2482A), H(0x3A1A18), H(0x2A1412), H(0x5A4A44), H(0x2E2420), H(0xFF8C3A), H(0xFFD6A8)),
        5 => new(5, H(0x0A0E26), H(0x2B3C7A), H(0x16204A), H(0x1B1838), H(0x5B4636), H(0x2E2420), H(0xC9A8FF), H(0xF0E6FF)),
        6 => new(6, H(0x3FA9F5), H(0xC8F0FF), H(0x6CC48A), H(0x3F9A66), H(0x7BC25A), H(0x3F7A36), H(0xFF6F59), H(0xFFFFFF)),
        _ => new(7, H(0x140C33), H(0x5B2E8C), H(0x2A1F55), H(0x35286A), H(0xCFC6E6), H(0x6A5C8E), H(0xFFCE54), H(0xFFF1C2)),
    };

    public static string Dir(int week) => $"Sprites/Stages/week{week}";

    /// <summary>
    /// Yields 54 jobs: six for each of eight weeks, then six shared ones. Each job writes to a
    /// different path. As an iterator it does no work until enumerated, and enumerating it only
    /// creates the closures.
    /// </summary>
    public static IEnumerable<Action> Jobs()
    {
        for (int w = 0; w <= 7; w++)
        {
            // Declared inside the loop so that each closure captures its own theme. Declared
            // outside, all the delayed jobs would see the theme assigned last.
            var t = Theme(w);
            yield return () => Layer($"{Dir(t.Week)}/sky", SkyBottomY, SkyTopY, 0.5f, c => Sky(c, t));
            yield return () => Layer($"{Dir(t.Week)}/far", FarBottomY, FarTopY, 0f, c => Far(c, t));
            yield return () => Layer($"{Dir(t.Week)}/near", NearBottomY, NearTopY, 0f, c => Near(c, t));
            yield return () => Layer($"{Dir(t.Week)}/floor", FloorBottomY, FloorTopY, 1f, c => Floor(c, t));
            // The last three arguments are pivot x, pivot y and pixels per unit. Pivot y runs from
            // 0 at the bottom to 1 at the top, so a prop hangs from its top edge and the speaker
            // below stands on its base.
            yield return () => Gfx.Save($"{Dir(t.Week)}/prop", 200, 260, c => HangingProp(c, t), 0.5f, 1f, 200);
            yield return () => Gfx.Save($"{Dir(t.Week)}/speaker", 240, 320, c => Speaker(c, t), 0.5f, 0f, 200);
        }
        yield return () => Gfx.Save("Sprites/Stages/common/shadow", 360, 90, c =>
        {
            using var p = Gfx.Radial(new SKPoint(180, 45), 170, Palette.A(Palette.Night, 0.55f), Palette.A(Palette.Night, 0.3f), Palette.A(Palette.Night, 0));
            // Squashing about the centre turns the circle and its gradient into a flat ellipse
            // together. The half height becomes 170 * 0.25 = 42.5, which fits the 90 pixel picture
            // with 2.5 to spare on each side.
            c.Save(); c.Scale(1, 0.25f, 180, 45); c.DrawCircle(180, 45, 170, p); c.Restore();
        }, 0.5f, 0.5f, 200);
        yield return () => Gfx.Save("Sprites/Stages/common/spotlight", 480, 1400, Spotlight, 0.5f, 1f, 200);
        yield return () => Gfx.Save("Sprites/Stages/common/flash", 512, 512, c => Gfx.Glow(c, 256, 256, 254, Palette.A(SKColors.White, 0.9f)), 0.5f, 0.5f, 100);
        // One pixel per unit makes this plain white tile 16 units wide, although it has only 16 by
        // 16 pixels.
        yield return () => Gfx.Save("Sprites/Effects/overlay", 16, 16, c => c.Clear(SKColors.White), 0.5f, 0.5f, 1);
        yield return () => Gfx.Save("Sprites/Effects/confetti", 1000, 1000, Confetti, 0.5f, 0.5f, 100);
        yield return () => Gfx.Save("Sprites/Effects/heart_broken", 256, 256, BrokenHeart, 0.5f, 0.5f, 100);
    }

    /// <summary>A full-width layer: pictures are drawn in world units (x right, y up) with the origin at x = 0, y = 0.</summary>
    static void Layer(string path, float bottom, float top, float pivotY, Action<SKCanvas> draw)
    {
        // The height is rounded because differences such as 0.95 - -6.5 may fall just short of
        // 7.45 as floats, and a plain cast would then lose a row of pixels. The floor comes to
        // 1300 by 745.
        int w = (int)(HalfWidth * 2 * Ppu), h = (int)MathF.Round((top - bottom) * Ppu);
        Gfx.Save(path, w, h, c =>
        {
            // Together these map world (x, y) to pixel (650 + 100x, 100(top - y)). On the floor, y
            // = 0.95 lands on row 0 and y = -6.5 on row 745. The translation must come first, or
            // its pixel offsets would themselves be scaled by 100. Stroke widths are scaled too,
            // so 0.03 means 3 pixels.
            c.Translate(w / 2f, top * Ppu);
            c.Scale(Ppu, -Ppu);
            draw(c);
        }, 0.5f, pivotY, Ppu);
    }

    /// <summary>
    /// Colours run from yTop to yBottom, and with y up the first argument is normally the larger.
    /// The caller owns the returned paint and must dispose it.
    /// </summary>
    static SKPaint Vertical(float yTop, float yBottom, params SKColor[] cols) => Gfx.Linear(new SKPoint(0, yTop), new SKPoint(0, yBottom), cols);

    /// <summary>
    /// Maps an index and a seed to a repeatable value from 0 up to but not including 1. Callers use
    /// a different seed for each property, so that x, y and size do not move in step.
    /// </summary>
    static float Hash(int i, int seed)
    {
        // Relies on the default unchecked arithmetic: the products are meant to wrap. Negative
        // indexes work as well, which the loops centred on zero need.
        uint x = (uint)(i * 374761393 + seed * 668265263);
        x = (x ^ (x >> 13)) * 1274126177;
        // Keeps 24 bits and divides by 2 to the 24th. A float holds 24 bits exactly, so the
        // largest result stays below 1 and is not rounded up to it.
        return ((x ^ (x >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    static void Sky(SKCanvas c, StageTheme t)
    {
        var r = new SKRect(-HalfWidth, SkyBottomY, HalfWidth, SkyTopY);
        // The gradient ends at y = 0 although the rectangle goes on down to -6.5, so the whole
        // colour change happens in the upper half.
        using (var p = Vertical(SkyTopY, 0, t.SkyTop, t.SkyBottom)) c.DrawRect(r, p);
        bool night = t.Week is not 6;
        if (night)
        {
            using var star = Gfx.Fill(Palette.A(SKColors.White, 0.85f));
            for (int i = 0; i < 160; i++)
            {
                // Stars fall in x from -6.5 to 6.5 and y from 1 to 6.5. The week is part of the
                // seed, so each week has its own sky. Being drawn before the switch, they lie
                // behind moons and planets.
                float x = (Hash(i, t.Week) - 0.5f) * 13, y = 1 + Hash(i, t.Week + 20) * 5.5f;
                float s = 0.012f + Hash(i, t.Week + 40) * 0.025f;
                // Seed 77 has no week in it, so star number i has the same opacity, between 0.3
                // and 0.9, in each week that shows stars.
                star.Color = Palette.A(SKColors.White, 0.3f + Hash(i, 77) * 0.6f);
                c.DrawCircle(x, y, s, star);
            }
        }
        switch (t.Week)
        {
            case 1: Moon(c, 1.9f, 4.3f, 0.55f, H(0xFFE9C2)); break;
            case 2:
                // Ringed planet and a nebula glow.
                Gfx.Glow(c, -1.5f, 4.2f, 3f, Palette.A(H(0x7A4BC9), 0.5f));
                // The block form of using is needed here: C# does not allow a using declaration
                // directly in a switch section without braces.
                using (var pl = Gfx.Linear(new SKPoint(1.2f, 4.9f), new SKPoint(2.6f, 3.5f), H(0xFFB36B), H(0xC2482A))) c.DrawCircle(1.9f, 4.2f, 0.75f, pl);
                using (var ring = Gfx.Stroke(Palette.A(H(0xFFE2A8), 0.8f), 0.09f))
                {
                    // Canvas calls apply to the shape in reverse, so the circle is flattened first
                    // and then tilted. The other way round, turning a circle would change nothing
                    // and the ring would lie level. With y up, -15 degrees lowers its right end.
                    c.Save(); c.RotateDegrees(-15, 1.9f, 4.2f); c.Scale(1, 0.28f, 1.9f, 4.2f); c.DrawCircle(1.9f, 4.2f, 1.2f, ring); c.Restore();
                }
                break;
            case 3:
            {
                // Rain streaks.
                using var rain = Gfx.Stroke(Palette.A(SKColors.White, 0.22f), 0.018f);
                for (int i = 0; i < 220; i++)
                {
                    float x = (Hash(i, 3) - 0.5f) * 13, y = -1 + Hash(i, 5) * 7.5f;
                    c.DrawLine(x, y, x - 0.08f, y - 0.45f, rain);
                }
                break;
            }
            case 4: Gfx.Glow(c, 0, 0.5f, 5, Palette.A(H(0xFF8C3A), 0.55f)); break;
            case 5: Moon(c, -1.6f, 4.4f, 0.7f, H(0xF4F1FF)); break;
            case 6:
                foreach (var (x, y, s) in new[] { (-2.4f, 4.6f, 1f), (1.8f, 3.9f, 0.8f), (-0.2f, 5.4f, 0.6f), (4.2f, 4.9f, 1.1f), (-4.8f, 3.6f, 0.9f) })
                    Cloud(c, x, y, s);
                Gfx.Glow(c, 2.2f, 5.6f, 1.6f, Palette.A(H(0xFFF6C2), 0.9f));
                break;
            case 7:
            {
                using var fall = Gfx.Stroke(Palette.A(H(0xFFF1C2), 0.5f), 0.03f);
                for (int i = 0; i < 14; i++)
                {
                    float x = (Hash(i, 71) - 0.5f) * 12, y = 2 + Hash(i, 72) * 4;
                    // The tail runs up and to the right while the glow sits on the lower left end,
                    // so the star seems to fall down and to the left.
                    c.DrawLine(x, y, x + 0.7f, y + 0.4f, fall);
                    Gfx.Glow(c, x, y, 0.08f, Palette.A(SKColors.White, 0.9f));
                }
                Gfx.Glow(c, 0, 3.5f, 3.5f, Palette.A(H(0xFFCE54), 0.25f));
                break;
            }
            case 0: Gfx.Glow(c, 0, 2.8f, 4f, Palette.A(H(0xFFB3D9), 0.3f)); break;
        }
    }

    static void Moon(SKCanvas c, float x, float y, float r, SKColor col)
    {
        Gfx.Glow(c, x, y, r * 3.2f, Palette.A(col, 0.35f));
        using var p = Gfx.Fill(col);
        c.DrawCircle(x, y, r, p);
        using var crater = Gfx.Fill(Palette.A(Palette.Shade(col, -0.15f), 0.6f));
        c.DrawCircle(x - r * 0.3f, y + r * 0.2f, r * 0.18f, crater);
        c.DrawCircle(x + r * 0.25f, y - r * 0.3f, r * 0.12f, crater);
    }

    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        // The puffs are drawn one by one at 92% opacity, so places where they overlap come out
        // slightly denser than the rest.
        using var p = Gfx.Fill(Palette.A(SKColors.White, 0.92f));
        c.DrawCircle(x, y, 0.45f * s, p);
        c.DrawCircle(x + 0.5f * s, y - 0.1f * s, 0.35f * s, p);
        c.DrawCircle(x - 0.5f * s, y - 0.12f * s, 0.32f * s, p);
        c.DrawRoundRect(new SKRect(x - 0.8f * s, y - 0.42f * s, x + 0.85f * s, y - 0.1f * s), 0.16f * s, 0.16f * s, p);
    }

    /// <summary>
    /// Draws the distant scenery. Shapes stand on FarBottomY, and because y points up here, a
    /// rectangle's Bottom field is its upper edge on screen. Outlines that run to x = -7 and 7 do
    /// so to push their end corners outside the picture.
    /// </summary>
    static void Far(SKCanvas c, StageTheme t)
    {
        using var fill = Gfx.Fill(t.Far);
        using var rim = Gfx.Stroke(Palette.A(Palette.Shade(t.Glow, 0.2f), 0.35f), 0.03f);
        using var window = Gfx.Fill(Palette.A(t.Glow, 0.8f));
        switch (t.Week)
        {
            case 0:
            {
                // Studio wall with acoustic panels.
                using var wall = Vertical(FarTopY, FarBottomY, Palette.Shade(t.Far, 0.1f), t.Far);
                c.DrawRect(-HalfWidth, FarBottomY, HalfWidth * 2, 3.9f, wall);
                for (int i = -6; i <= 6; i++)
                {
                    // Leaves a gap in the row for the neon box. The box is wider than one panel
                    // and overlaps its neighbours by 0.16 on each side, so it has to be drawn
                    // after them.
                    if (i == 0) continue;
                    Gfx.RoundRect(c, new SKRect(i * 0.9f - 0.36f, 1.1f, i * 0.9f + 0.36f, 2.9f), 0.1f, Palette.Shade(t.Near, i % 2 == 0 ? 0.05f : -0.05f), 0.03f);
                }
                // A neon "ON AIR" box.
                Gfx.RoundRect(c, new SKRect(-0.7f, 2.3f, 0.7f, 2.9f), 0.12f, Palette.Hex(0x2A1F55), 0.04f);
                using (var neon = Gfx.Stroke(t.Glow, 0.05f)) c.DrawRoundRect(new SKRect(-0.6f, 2.38f, 0.6f, 2.82f), 0.08f, 0.08f, neon);
                break;
            }
            case 1:
            {
                // Pagoda roofs.
                for (int i = -3; i <= 3; i++)
                {
                    // In C# the remainder keeps the sign of i, so odd towers move outwards on both
                    // sides: i = 1 gives 2.2 and i = -1 gives -2.2. Adding 5 keeps the hash index
                    // positive, from 2 to 8.
                    float x = i * 1.9f + (i % 2) * 0.3f, hgt = 1.6f + Hash(i + 5, 1) * 1.4f;
                    c.DrawRect(x - 0.55f, FarBottomY, 1.1f, hgt, fill);
                    for (int k = 0; k < 3; k++)
                    {
                        float y = 0.5f + k * hgt / 3 + 0.4f;
                        // The last two points lift the underside 0.08 above the eaves, which
                        // leaves the tips pointing down. The eaves draw in by 0.12 on each side
                        // per storey.
                        using var roof = Gfx.Poly(x - 0.85f + k * 0.12f, y, x, y + 0.42f, x + 0.85f - k * 0.12f, y, x + 0.7f, y + 0.08f, x - 0.7f, y + 0.08f);
                        c.DrawPath(roof, fill);
                        c.DrawRect(x - 0.22f, y - 0.32f, 0.14f, 0.18f, window);
                        c.DrawRect(x + 0.08f, y - 0.32f, 0.14f, 0.18f, window);
                    }
                }
                break;
            }
            case 2:
            {
                // Moon ground with craters.
                using var ground = Gfx.Smooth(-7, -0.3f, -7, 1.2f, -4, 1.8f, -1.5f, 1.3f, 1, 1.9f, 3.5f, 1.4f, 7, 1.9f, 7, -0.3f);
                using var gp = Vertical(2, -0.3f, Palette.Shade(t.Far, 0.15f), t.Far);
                c.DrawPath(ground, gp);
                using var crater = Gfx.Fill(Palette.Shade(t.Far, -0.25f));
                foreach (var (x, y, r) in new[] { (-3.2f, 1.1f, 0.3f), (-0.4f, 0.9f, 0.2f), (2.6f, 1.1f, 0.35f), (4.9f, 1.2f, 0.22f) })
                { c.Save(); c.Scale(1, 0.35f, x, y); c.DrawCircle(x, y, r, crater); c.Restore(); }
                break;
            }
            case 3:
            case 5:
            case 7:
            {
                // Skyline / towers with lit windows.
                for (int i = -7; i <= 7; i++)
                {
                    // Width stays below 0.85 and the spacing is 0.9, so the tower bodies never
                    // touch. Height runs from 1.4 to 3.6 units before the cut for week 5.
                    float x = i * 0.9f, w = 0.5f + Hash(i + 9, t.Week) * 0.35f, hgt = 1.4f + Hash(i + 3, t.Week) * 2.2f;
                    if (t.Week == 5) hgt *= 0.55f;
                    var r = new SKRect(x - w / 2, FarBottomY, x + w / 2, FarBottomY + hgt);
                    if (t.Week == 7)
                    {
                        c.DrawRect(r, fill);
                        // The cone starts at r.Bottom, the visual top of the tower, and overhangs
                        // it by 0.06 on each side.
                        using var cone = Gfx.Poly(r.Left - 0.06f, r.Bottom, (r.Left + r.Right) / 2, r.Bottom + 0.6f, r.Right + 0.06f, r.Bottom);
                        c.DrawPath(cone, fill);
                    }
                    else c.DrawRect(r, fill);
                    for (float wy = FarBottomY + 0.4f; wy < r.Bottom - 0.2f; wy += 0.32f)
                        for (float wx = r.Left + 0.1f; wx < r.Right - 0.12f; wx += 0.18f)
                            if (Hash((int)(wx * 100 + wy * 1000), t.Week) > 0.55f) c.DrawRect(wx, wy, 0.08f, 0.14f, window);
                }
                if (t.Week == 5)
                {
                    // Sea and a lighthouse.
                    using var sea = Vertical(0.9f, FarBottomY, Palette.Shade(t.SkyBottom, -0.2f), Palette.Shade(t.SkyBottom, -0.5f));
                    // Drawn after the towers so that it covers their lowest 1.0 units; any tower
                    // that is shorter than that after the week 5 cut disappears. The lighthouse
                    // comes later still and stands in front of the water.
                    c.DrawRect(-HalfWidth, FarBottomY, HalfWidth * 2, 1.0f, sea);
                    Gfx.RoundRect(c, new SKRect(3.1f, 0.6f, 3.5f, 3.2f), 0.05f, H(0xE8ECF5), 0.04f);
                    Gfx.Glow(c, 3.3f, 3.35f, 1.1f, Palette.A(H(0xFFE27A), 0.7f));
                }
                break;
            }
            case 4:
            {
                using var m = Gfx.Poly(-7, -0.3f, -5, 2.4f, -3.6f, 1.5f, -1.8f, 3.3f, -0.6f, 2.6f, 0.2f, 3.8f, 1.4f, 2.4f, 2.8f, 3.1f, 4.4f, 1.8f, 5.6f, 2.7f, 7, 1.5f, 7, -0.3f);
                using var mp = Vertical(3.8f, -0.3f, Palette.Shade(t.Far, 0.08f), t.Far);
                c.DrawPath(m, mp);
                using var lava = Gfx.Stroke(Palette.A(H(0xFF8C3A), 0.85f), 0.06f);
                using var flow = new SKPath();
                // The flow starts 0.1 below the summit at (0.2, 3.8), and the glow is centred 0.1
                // above it, so the three must move together.
                flow.MoveTo(0.2f, 3.7f); flow.CubicTo(0.1f, 3, 0.5f, 2.2f, 0.3f, 1.2f);
                c.DrawPath(flow, lava);
                Gfx.Glow(c, 0.2f, 3.9f, 0.8f, Palette.A(H(0xFFB347), 0.8f));
                break;
            }
            case 6:
            {
                using var hills = Gfx.Smooth(-7, -0.3f, -7, 1.4f, -4.5f, 2.2f, -2, 1.5f, 0.5f, 2.1f, 3, 1.4f, 5.5f, 2.3f, 7, 1.6f, 7, -0.3f);
                using var hp = Vertical(2.3f, -0.3f, Palette.Shade(t.Far, 0.1f), Palette.Shade(t.Far, -0.1f));
                c.DrawPath(hills, hp);
                // Wind turbine.
                using var pole = Gfx.Stroke(Palette.Cream, 0.06f);
                c.DrawLine(-3.4f, 1.6f, -3.4f, 3.2f, pole);
                for (int i = 0; i < 3; i++)
                {
                    // Blades stand at 20, 140 and 260 degrees, converted to radians for MathF.
                    // With y up, the angles run counter-clockwise on screen.
                    float a = (i * 120 + 20) * MathF.PI / 180;
                    c.DrawLine(-3.4f, 3.2f, -3.4f + 0.7f * MathF.Cos(a), 3.2f + 0.7f * MathF.Sin(a), pole);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Draws the closer scenery. Apart from the lantern strings of week 1, the solid shapes stay
    /// more than 2.5 units from x = 0, which leaves the middle of the stage open; only glows reach
    /// further in.
    /// </summary>
    static void Near(SKCanvas c, StageTheme t)
    {
        switch (t.Week)
        {
            case 0:
                // Amp stacks at the sides.
                foreach (var x in new[] { -4.2f, -3.3f, 3.3f, 4.2f })
                {
                    Gfx.RoundRect(c, new SKRect(x - 0.42f, -0.3f, x + 0.42f, 1.7f), 0.08f, H(0x2A2340), 0.04f);
                    Gfx.Circle(c, x, 0.4f, 0.26f, H(0x463C66), 0.03f);
                    Gfx.Circle(c, x, 1.15f, 0.26f, H(0x463C66), 0.03f);
                }
                break;
            case 1:
                LanternString(c, t, 4.2f, 0.55f);
                LanternString(c, t, 3.4f, 0.4f);
                break;
            case 2:
                foreach (var x in new[] { -3.6f, 3.8f })
                {
                    using var mast = Gfx.Stroke(H(0x9AA0AE), 0.08f);
                    c.DrawLine(x, -0.3f, x, 2.6f, mast);
                    c.Save(); c.Translate(x, 2.7f); c.RotateDegrees(x < 0 ? -25 : 25);
                    // With y up, the sweep from 180 to 360 degrees traces the lower half of the
                    // oval, a bowl that opens upwards. The rotation then leans both bowls towards
                    // the centre of the stage.
                    using var dish = new SKPath(); dish.AddArc(new SKRect(-0.6f, -0.3f, 0.6f, 0.3f), 180, 180);
                    Gfx.Shape(c, dish, H(0xC9CFDD), 0.04f);
                    c.Restore();
                    // Comes after Restore because its position is in world units, not relative to
                    // the dish.
                    Gfx.Glow(c, x, 2.65f, 0.25f, Palette.A(t.Glow, 0.9f));
                }
                break;
            case 3:
            case 5:
                foreach (var x in new[] { -3.3f, 3.3f })
                {
                    using var pole = Gfx.Stroke(H(0x1E2436), 0.1f);
                    c.DrawLine(x, -0.3f, x, 2.9f, pole);
                    c.DrawLine(x, 2.9f, x + (x < 0 ? 0.4f : -0.4f), 3.1f, pole);
                    Gfx.Glow(c, x + (x < 0 ? 0.45f : -0.45f), 2.95f, 0.9f, Palette.A(t.Week == 3 ? H(0xFFE9A8) : t.Glow, 0.55f));
                    // The two sides need separate offsets, not just a change of sign, to keep left
                    // below right. At x = -3.3 the lamp spans -3.0 to -2.7, and at 3.3 it spans
                    // 2.7 to 3.0.
                    Gfx.RoundRect(c, new SKRect(x + (x < 0 ? 0.3f : -0.6f), 2.86f, x + (x < 0 ? 0.6f : -0.3f), 3.12f), 0.05f, H(0xFFE9A8), 0.03f);
                }
                break;
            case 4:
                foreach (var x in new[] { -3.7f, 3.7f })
                {
                    Gfx.RoundRect(c, new SKRect(x - 0.35f, -0.3f, x + 0.35f, 3.2f), 0.05f, H(0x3A2A26), 0.04f);
                    Gfx.Glow(c, x, 3.4f, 0.8f, Palette.A(H(0xFF8C3A), 0.6f));
                }
                break;
            case 6:
                // Kites on strings.
                foreach (var (x, y, col) in new[] { (-3.0f, 3.6f, H(0xFF6F59)), (3.2f, 4.2f, H(0xFFCE54)), (-4.6f, 4.6f, H(0x3FB6F2)) })
                {
                    using var kite = Gfx.Poly(x, y + 0.45f, x + 0.32f, y, x, y - 0.55f, x - 0.32f, y);
                    Gfx.Shape(c, kite, col, 0.04f);
                    using var str = Gfx.Stroke(Palette.A(SKColors.White, 0.7f), 0.015f);
                    using var tail = new SKPath(); tail.MoveTo(x, y - 0.55f); tail.CubicTo(x + 0.3f, y - 1, x - 0.3f, y - 1.4f, x + 0.1f, y - 1.9f);
                    c.DrawPath(tail, str);
                }
                break;
            case 7:
                foreach (var x in new[] { -3.5f, 3.5f })
                {
                    Gfx.RoundRect(c, new SKRect(x - 0.3f, -0.3f, x + 0.3f, 4.4f), 0.05f, H(0xCFC6E6), 0.04f);
                    // The fifth point, at y = 2.65, lies above the two lower corners at 2.4 and
                    // cuts the notch in the banner's end.
                    using var banner = Gfx.Poly(x - 0.25f, 4.0f, x + 0.25f, 4.0f, x + 0.25f, 2.4f, x, 2.65f, x - 0.25f, 2.4f);
                    Gfx.Shape(c, banner, H(0x8E1F3F), 0.03f);
                    using var crown = Gfx.Star(x, 3.5f, 0.14f, 0.06f, 5);
                    using var cp = Gfx.Fill(Palette.Gold);
                    c.DrawPath(crown, cp);
                }
                break;
        }
    }

    static void LanternString(SKCanvas c, StageTheme t, float y, float sag)
    {
        using var rope = Gfx.Stroke(Palette.A(Palette.Ink, 0.8f), 0.025f);
        using var path = new SKPath();
        // A quadratic curve passes halfway between its ends and its control point, so the control
        // is lowered by twice the sag. With y = 4.2 and sag = 0.55 it sits at 3.1, and the rope's
        // middle hangs at 3.65.
        path.MoveTo(-6.5f, y); path.QuadTo(0, y - sag * 2, 6.5f, y);
        c.DrawPath(path, rope);
        for (int i = 0; i < 11; i++)
        {
            // The control point is midway in x, so x grows evenly with u and u can be read
            // straight from x. At i = 5, x = 0 and u = 0.5.
            float x = -5.5f + i * 1.1f, u = (x + 6.5f) / 13f;
            // The same curve as the rope, evaluated at u; if one formula changes, the other must
            // too, or the lanterns leave the rope. At u = 0.5 with the values above it gives 3.65,
            // and the lantern is centred 0.25 lower.
            float ly = (1 - u) * (1 - u) * y + 2 * u * (1 - u) * (y - sag * 2) + u * u * y;
            Gfx.Glow(c, x, ly - 0.25f, 0.5f, Palette.A(t.Glow, 0.4f));
            SKColor col = i % 2 == 0 ? H(0xE5484D) : H(0xFFC857);
            Gfx.Ellipse(c, x, ly - 0.25f, 0.17f, 0.2f, col, 0.025f);
        }
    }

    static void Floor(SKCanvas c, StageTheme t)
    {
        // Stage boards from the back edge to the front edge, then the front face and the dark pit.
        using var boards = Vertical(FloorTopY, StageFrontY, Palette.Shade(t.Floor, -0.15f), t.Floor);
        using var top = Gfx.Poly(-HalfWidth, FloorTopY, HalfWidth, FloorTopY, HalfWidth, StageFrontY, -HalfWidth, StageFrontY);
        c.DrawPath(top, boards);
        using var seam = Gfx.Stroke(Palette.A(t.FloorEdge, 0.55f), 0.02f);
        for (float y = StageFrontY + 0.3f; y < FloorTopY; y += 0.3f) c.DrawLine(-HalfWidth, y, HalfWidth, y, seam);
        for (int i = -12; i <= 12; i++)
        {
            float x0 = i * 0.55f;
            // Seams fan out towards the viewer to suggest depth: for i = 12 the line runs from x =
            // 5.28 at the back to 7.26 at the front, where the picture's edge cuts it.
            c.DrawLine(x0 * 0.8f, FloorTopY, x0 * 1.1f, StageFrontY, seam);
        }
        // Warm pool of light on the boards.
        using (var pool = Gfx.Radial(new SKPoint(0, 0.2f), 3.4f, Palette.A(t.Spot, 0.35f), Palette.A(t.Spot, 0)))
        {
            // Flattened, the pool still reaches 1.19 units below its centre, down to y = -0.99,
            // past the front of the boards. The edge and face must be drawn afterwards to cover
            // that spill.
            c.Save(); c.Scale(1, 0.35f, 0, 0.2f); c.DrawCircle(0, 0.2f, 3.4f, pool); c.Restore();
        }
        // Front edge and face.
        using var edge = Gfx.Fill(Palette.Shade(t.Floor, 0.2f));
        c.DrawRect(-HalfWidth, StageFrontY - 0.08f, HalfWidth * 2, 0.08f, edge);
        using var face = Vertical(StageFrontY - 0.08f, StageFrontY - 0.7f, t.FloorEdge, Palette.Shade(t.FloorEdge, -0.5f));
        // The height 0.62 is 0.7 - 0.08, which fills the space between the edge strip and the pit.
        // Change the three numbers together.
        c.DrawRect(-HalfWidth, StageFrontY - 0.7f, HalfWidth * 2, 0.62f, face);
        // Little footlights along the front.
        for (int i = -8; i <= 8; i++) Gfx.Glow(c, i * 0.75f, StageFrontY - 0.25f, 0.18f, Palette.A(t.Glow, 0.9f));
        // The pit below, dark so the notes read well.
        using var pit = Vertical(StageFrontY - 0.7f, FloorBottomY, Palette.Shade(t.SkyTop, -0.45f), Palette.Shade(t.SkyTop, -0.75f));
        c.DrawRect(-HalfWidth, FloorBottomY, HalfWidth * 2, StageFrontY - 0.7f - FloorBottomY, pit);
        // Crowd silhouettes just under the stage.
        using var crowd = Gfx.Fill(Palette.A(Palette.Shade(t.SkyTop, -0.8f), 0.9f));
        for (int i = -14; i <= 14; i++)
        {
            // Heads are 0.46 apart with up to 0.1 of sideways shift, and the bodies are 0.56 wide,
            // so most neighbours merge into one dark mass. Head tops stay at or below y = -1.55,
            // clear of the stage face, which ends at -1.25.
            float x = i * 0.46f + (Hash(i, 9) - 0.5f) * 0.2f, y = StageFrontY - 1.2f - Hash(i, 11) * 0.25f;
            c.DrawCircle(x, y, 0.2f, crowd);
            c.DrawRoundRect(new SKRect(x - 0.28f, y - 1.2f, x + 0.28f, y - 0.12f), 0.2f, 0.2f, crowd);
        }
        // Goes on last so that it also darkens the crowd: clear at y = -1.85, it reaches 85% at
        // -3.55 and so fades the bodies towards their lower ends.
        using var grad = Vertical(StageFrontY - 1.3f, StageFrontY - 3f, Palette.A(Palette.Night, 0), Palette.A(Palette.Night, 0.85f));
        c.DrawRect(-HalfWidth, FloorBottomY, HalfWidth * 2, StageFrontY - 1.3f - FloorBottomY, grad);
    }

    /// <summary>
    /// Each motif is centred on x = 100 under the rope in a picture of 200 by 260 pixels. Here y
    /// points down, so signs and arc directions are the reverse of those in the layer methods.
    /// </summary>
    static void HangingProp(SKCanvas c, StageTheme t)
    {
        // Drawn in pixels, pivot at the top (hangs from the rig).
        using var rope = Gfx.Stroke(Palette.Ink, 5);
        c.DrawLine(100, 0, 100, 70, rope);
        switch (t.Week)
        {
            case 1:
            case 0:
                Gfx.Glow(c, 100, 160, 100, Palette.A(t.Glow, 0.5f));
                Gfx.Ellipse(c, 100, 160, 62, 78, t.Week == 0 ? Palette.Hex(0xFF8FB8) : Palette.Hex(0xE5484D), 6);
                using (var rib = Gfx.Stroke(Palette.A(Palette.Ink, 0.5f), 3)) { c.DrawOval(new SKRect(62, 82, 138, 238), rib); c.DrawLine(100, 82, 100, 238, rib); }
                // The two caps go on after the body and ribs, which span y = 82 to 238, to hide
                // their ends and the end of the rope.
                Gfx.RoundRect(c, new SKRect(72, 70, 128, 90), 5, Palette.Gold, 5);
                Gfx.RoundRect(c, new SKRect(72, 230, 128, 250), 5, Palette.Gold, 5);
                break;
            case 2:
                Gfx.Circle(c, 100, 150, 64, Palette.Hex(0x2FD6C3), 6);
                // A wide dark stroke with a narrower light one on top gives the ring an outline.
                // Both need the same radius and scale to stay aligned.
                using (var ring = Gfx.Stroke(Palette.Ink, 14)) { c.Save(); c.Scale(1, 0.3f, 100, 150); c.DrawCircle(100, 150, 96, ring); c.Restore(); }
                using (var ring = Gfx.Stroke(Palette.Hex(0xFFE2A8), 7)) { c.Save(); c.Scale(1, 0.3f, 100, 150); c.DrawCircle(100, 150, 96, ring); c.Restore(); }
                break;
            case 3:
                // An umbrella.
                using (var u = new SKPath()) { u.MoveTo(20, 150); u.ArcTo(new SKRect(20, 80, 180, 220), 180, 180, false); u.Close(); Gfx.Shape(c, u, Palette.Hex(0x2CCFB5), 6); }
                using (var h = Gfx.Stroke(Palette.Ink, 8)) { c.DrawLine(100, 150, 100, 230, h); c.DrawArc(new SKRect(100, 214, 130, 244), 0, 180, false, h); }
                break;
            case 4:
                Gfx.Glow(c, 100, 170, 100, Palette.A(Palette.Hex(0xFF8C3A), 0.6f));
                Gfx.RoundRect(c, new SKRect(50, 110, 150, 200), 14, Palette.Hex(0x3A2A26), 6);
                using (var fire = Gfx.Smooth(70, 110, 80, 60, 100, 90, 112, 40, 130, 110))
                    Gfx.Shape(c, fire, Palette.Hex(0xFF8C3A), 4);
                break;
            case 5:
                // A moth.
                for (int s = -1; s <= 1; s += 2)
                {
                    // The sign s mirrors the wing about x = 100. The body is drawn after the loop
                    // and covers the seam where the wings meet.
                    using var wing = Gfx.Smooth(100, 140, 100 + s * 50, 90, 100 + s * 90, 120, 100 + s * 70, 170, 100 + s * 30, 190);
                    Gfx.Shape(c, wing, Palette.Hex(0xC9A8FF), 5);
                    Gfx.Circle(c, 100 + s * 55, 130, 12, Palette.Hex(0xFFE27A), 3);
                }
                Gfx.Ellipse(c, 100, 150, 12, 40, Palette.Hex(0x3A2B5E), 5);
                break;
            case 6:
                // Wind chime.
                Gfx.RoundRect(c, new SKRect(40, 70, 160, 86), 6, Palette.Hex(0x7A4A2E), 5);
                // Tubes start at x = 52, 82, 112 and 142 and end at y = 160 or 200 in turn, all
                // within the width of the bar above.
                for (int i = 0; i < 4; i++) Gfx.RoundRect(c, new SKRect(52 + i * 30, 92, 66 + i * 30, 160 + (i % 2) * 40), 6, Palette.Hex(0xC9CFDD), 4);
                break;
            default:
                using (var star = Gfx.SoftStar(100, 160, 80, 36, 5)) { Gfx.Glow(c, 100, 160, 100, Palette.A(Palette.Gold, 0.5f)); Gfx.Shape(c, star, Palette.Gold, 6); }
                break;
        }
    }

    /// <summary>
    /// Drawn in pixels with y down. Circles go from large to small because each covers the middle
    /// of the one before, and the shades derive from the body colour, so the cabinet follows the
    /// theme's FloorEdge.
    /// </summary>
    static void Speaker(SKCanvas c, StageTheme t)
    {
        var body = Palette.Shade(t.FloorEdge, -0.4f);
        Gfx.RoundRect(c, new SKRect(12, 12, 228, 314), 22, body, 6);
        Gfx.Circle(c, 120, 220, 66, Palette.Shade(body, 0.15f), 5);
        Gfx.Circle(c, 120, 220, 40, Palette.Shade(body, -0.3f), 5);
        Gfx.Circle(c, 120, 220, 14, Palette.Shade(t.Glow, -0.1f), 4);
        Gfx.Circle(c, 120, 90, 38, Palette.Shade(body, 0.15f), 5);
        Gfx.Circle(c, 120, 90, 18, Palette.Shade(body, -0.3f), 4);
        Gfx.Glow(c, 200, 40, 12, t.Glow);
    }

    static void Spotlight(SKCanvas c)
    {
        const int W = 480, Ht = 1400;
        using var cone = Gfx.Poly(W / 2f - 40, 0, W / 2f + 40, 0, W, Ht, 0, Ht);
        using var along = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, Ht), Palette.A(SKColors.White, 0.75f), Palette.A(SKColors.White, 0.35f), Palette.A(SKColors.White, 0.05f));
        // Blurs far more across than along, which softens the slanted sides of the beam but barely
        // changes the fade down its length.
        using var blur = SKImageFilter.CreateBlur(22, 4);
        along.ImageFilter = blur;
        c.DrawPath(cone, along);
        Gfx.Glow(c, W / 2f, 10, 70, Palette.A(SKColors.White, 0.9f));
    }

    static void Confetti(SKCanvas c)
    {
        for (int i = 0; i < 140; i++)
        {
            // The margin of 40 exceeds the 13.4 pixel half diagonal of a piece, so none is cut off
            // at any angle.
            float x = 40 + Hash(i, 101) * 920, y = 40 + Hash(i, 102) * 920;
            // Needs at least four colours in Palette.Lane. The next line then replaces every fifth
            // piece with gold, 28 of the 140.
            var col = Palette.Lane[i % 4];
            if (i % 5 == 0) col = Palette.Gold;
            c.Save();
            c.Translate(x, y);
            // Rotating after the translation spins each piece about its own centre and not about
            // the corner of the picture.
            c.RotateDegrees(Hash(i, 103) * 360);
            Gfx.RoundRect(c, new SKRect(-12, -6, 12, 6), 3, col, 0);
            c.Restore();
        }
    }

    static void BrokenHeart(SKCanvas c)
    {
        using var h = new SKPath();
        h.MoveTo(128, 220);
        h.CubicTo(0, 140, 30, 20, 128, 78);
        // Mirrors the first curve about x = 128, with 0 becoming 256 and 30 becoming 226, so edits
        // to one half need the matching change in the other.
        h.CubicTo(226, 20, 256, 140, 128, 220);
        h.Close();
        Gfx.Shape(c, h, Palette.Hex(0x9A6F8E), 8);
        using var crack = Gfx.Stroke(Palette.Ink, 8);
        using var p = new SKPath();
        // The zigzag runs from y = 80 to 218, just inside the notch at 78 and the tip at 220, so
        // it splits the heart along its whole height.
        p.MoveTo(128, 80); p.LineTo(112, 120); p.LineTo(140, 150); p.LineTo(118, 190); p.LineTo(128, 218);
        c.DrawPath(p, crack);
    }
}
