/*
 * Draws the note heads, hold lines, receptors, touch effects, judgement and count-down words and
 * health bar pieces, and hands each picture to Gfx.Save under a fixed sprite path. Jobs yields one
 * action per picture and draws nothing itself; the work happens when the caller runs the action.
 * Drawing is in pixels with y pointing down, and notes and receptors share ArrowPath and
 * LaneRotation so that a lane keeps one outline and direction. Lane numbers 0 to 3 index both
 * LaneRotation and Palette.Lane, so the two must stay in the same order.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>Notes, hold lines, lane receptors, hit spark, judgements, count-down and the health bar.</summary>
static class NoteArt
{
    public const int HeadPx = 256;
    public const float HeadPpu = 320; // 0.8 world units; the short note's own scale (1.6) makes it 1.28
    /// <summary>
    /// Degrees clockwise on the canvas, indexed by lane: -90 turns the upward arrow left, 180 down,
    /// 0 leaves it up and 90 turns it right.
    /// </summary>
    static readonly float[] LaneRotation = { -90, 180, 0, 90 }; // arrows are drawn pointing up

    /// <summary>
    /// Opponent colours are darkened by 25% and then pulled 35% towards a grey blue, so they look
    /// duller than the player's while the lane can still be told.
    /// </summary>
    static SKColor LaneColor(int lane, bool opponent) =>
        opponent ? Palette.Mix(Palette.Shade(Palette.Lane[lane], -0.25f), new SKColor(120, 120, 150), 0.35f) : Palette.Lane[lane];

    public static IEnumerable<Action> Jobs()
    {
        for (int lane = 0; lane < 4; lane++)
        {
            // A lambda captures the variable, not its value, and a for loop has one variable for
            // all its rounds. Without this copy, an action run after the loop would see lane 4 and
            // index past the lane arrays.
            int l = lane;
            yield return () => Gfx.Save($"Sprites/Notes/note_{l}", HeadPx, HeadPx, c => Arrow(c, l, LaneColor(l, false), 1, true), ppu: HeadPpu);
            yield return () => Gfx.Save($"Sprites/Notes/note_op_{l}", HeadPx, HeadPx, c => Arrow(c, l, LaneColor(l, true), 0.9f, false), ppu: HeadPpu);
            yield return () => HoldBody($"Sprites/Notes/hold_{l}", LaneColor(l, false));
            yield return () => HoldBody($"Sprites/Notes/hold_op_{l}", LaneColor(l, true));
            yield return () => HoldEnd($"Sprites/Notes/holdEnd_{l}", LaneColor(l, false));
            yield return () => HoldEnd($"Sprites/Notes/holdEnd_op_{l}", LaneColor(l, true));
            yield return () => Gfx.Save($"Sprites/Notes/receptor_{l}", HeadPx, HeadPx, c => Receptor(c, l, -1), ppu: HeadPpu);
            for (int f = 0; f < 3; f++)
            {
                // Copied for the same reason as the lane: late actions would otherwise all see
                // frame 3 and save under the same name.
                int ff = f;
                yield return () => Gfx.Save($"Sprites/Notes/receptor_{l}_press{ff}", HeadPx, HeadPx, c => Receptor(c, l, ff), ppu: HeadPpu);
            }
        }
        yield return () => Gfx.Save("Sprites/Effects/touch_spark", 128, 128, Spark, ppu: 200);
        yield return () => Gfx.Save("Sprites/Effects/touch_ring", 256, 256, Ring, ppu: 200);
        foreach (var (name, text, a, b, ink) in Judgements)
        {
            var (n, t, ca, cb, ci) = (name, text, a, b, ink);
            yield return () => Gfx.Save($"Sprites/Judgement/{n}", 640, 200, c => Word(c, t, 640, 200, 128, ca, cb, ci), ppu: 200);
        }
        foreach (var (name, text) in new[] { ("3", "3"), ("2", "2"), ("1", "1"), ("go", "GO!") })
        {
            var (n, t) = (name, text);
            // The size of 300 is an upper limit, since Word shrinks text that is too wide. "GO!"
            // is recognised by its text to get the warm gradient instead of the white to blue one.
            yield return () => Gfx.Save($"Sprites/CountDown/{n}", 600, 360, c => Word(c, t, 600, 360, 300,
                t == "GO!" ? Palette.Gold : SKColors.White, t == "GO!" ? Palette.Coral : Palette.Main, Palette.Night), ppu: 100);
        }
        yield return () => HealthBar("Sprites/HealthBar/bg", Palette.Shade(Palette.Lane[2], -0.05f), false);
        yield return () => HealthBar("Sprites/HealthBar/fill", Palette.Coral, false);
        yield return () => HealthBar("Sprites/HealthBar/frame", SKColors.Transparent, true);
    }

    static readonly (string, string, SKColor, SKColor, SKColor)[] Judgements =
    {
        ("perfect", "PERFECT", Palette.Hex(0xFFF3A0), Palette.Hex(0xFF9A3C), Palette.Hex(0x5A1E6E)),
        ("good", "GOOD", Palette.Hex(0xC8FFD8), Palette.Hex(0x2CCF8A), Palette.Hex(0x0E3B40)),
        ("cool", "COOL", Palette.Hex(0xDDF4FF), Palette.Hex(0x3FA8F2), Palette.Hex(0x18265E)),
        ("bad", "BAD", Palette.Hex(0xE8DDE6), Palette.Hex(0x9A6F8E), Palette.Hex(0x2E1A2A)),
    };

    /// <summary>
    /// The corner effect is baked into real geometry by GetFillPath, so the same rounded outline
    /// can be filled and stroked with plain paints. The caller owns the returned path and must
    /// dispose it.
    /// </summary>
    static SKPath ArrowPath(float s)
    {
        // Pointing up, centred on the origin, about 2s wide.
        var p = Gfx.Poly(0, -s, s, -0.05f * s, 0.42f * s, -0.05f * s, 0.42f * s, 0.9f * s, -0.42f * s, 0.9f * s, -0.42f * s, -0.05f * s, -s, -0.05f * s);
        using var e = SKPathEffect.CreateCorner(s * 0.22f);
        using var paint = new SKPaint { PathEffect = e, Style = SKPaintStyle.Fill };
        var r = new SKPath();
        paint.GetFillPath(p, r);
        p.Dispose();
        return r;
    }

    /// <summary>
    /// Leaves the canvas moved and turned when it returns, so nothing that expects untouched
    /// coordinates can be drawn after it.
    /// </summary>
    static void Arrow(SKCanvas c, int lane, SKColor color, float alpha, bool shine)
    {
        c.Translate(HeadPx / 2f, HeadPx / 2f);
        using var path = ArrowPath(100);
        // Drop shadow straight down the screen whatever the lane.
        using (var shadow = Gfx.Fill(Palette.A(Palette.Night, 0.35f * alpha)))
        {
            // The 8 px shift comes before the rotation and so points down the screen, while the 6
            // px shift after it follows the arrow's own axis, as for the body. Save and Restore
            // keep this rotation from adding to the one below.
            c.Save(); c.Translate(0, 8); c.RotateDegrees(LaneRotation[lane]); c.Translate(0, 6); c.DrawPath(path, shadow); c.Restore();
        }
        c.RotateDegrees(LaneRotation[lane]);
        // The outline runs from -100 to 90 along its axis; moving it by 6 gives -94 to 96, which
        // is nearly centred on the pivot.
        c.Translate(0, 6);
        using var grad = Gfx.Linear(new SKPoint(0, -100), new SKPoint(0, 90), Palette.Shade(color, 0.35f), color, Palette.Shade(color, -0.3f));
        // The paint's alpha multiplies the gradient's own colours, so this fades the whole fill:
        // 0.9 gives 229 of 255.
        grad.Color = grad.Color.WithAlpha((byte)(255 * alpha));
        c.DrawPath(path, grad);
        using var ink = Gfx.Stroke(Palette.A(Palette.Ink, alpha), 12);
        c.DrawPath(path, ink);
        using var inner = Gfx.Stroke(Palette.A(SKColors.White, shine ? 0.7f : 0.35f), 6);
        c.Save();
        // The scale shrinks the stroke as well as the outline, so the 6 px inner line comes out
        // about 4.3 px wide.
        c.Scale(0.72f);
        c.Translate(0, -6);
        c.DrawPath(path, inner);
        c.Restore();
        if (shine)
        {
            using var hl = Gfx.Fill(Palette.A(SKColors.White, 0.55f));
            c.DrawOval(new SKRect(-44, -52, -8, -26), hl);
        }
    }

    static void HoldBody(string path, SKColor color)
    {
        // Tileable vertically: nothing varies along y. One world unit tall, pivot at the bottom.
        Gfx.Save(path, 96, 200, c =>
        {
            // The gradient runs across the 96 px width, and its transparent ends leave about 10 px
            // free on each side. The ink stops at 0.16 and 0.84 lie at x 15.4 and 80.6, the edges
            // HoldEnd uses, so change both together.
            using var p = Gfx.LinearPos(new SKPoint(0, 0), new SKPoint(96, 0),
                new[] { SKColors.Transparent, Palette.Ink, Palette.Shade(color, -0.2f), Palette.Shade(color, 0.45f), Palette.Shade(color, -0.2f), Palette.Ink, SKColors.Transparent },
                new[] { 0.1f, 0.16f, 0.24f, 0.5f, 0.76f, 0.84f, 0.9f });
            c.DrawRect(0, 0, 96, 200, p);
        }, 0.5f, 0f, 200);
    }

    static void HoldEnd(string path, SKColor color)
    {
        // Rounded end at the bottom of the picture: the note flips the cap (negative y scale) on top of its line.
        Gfx.Save(path, 96, 64, c =>
        {
            using var shape = new SKPath();
            shape.MoveTo(15.4f, 0);
            shape.LineTo(80.6f, 0);
            shape.LineTo(80.6f, 30);
            // A half circle round (48, 30) with radius 32.6, swept from the right edge through the
            // bottom to the left. It ends at y 62.6, just inside the 64 px picture.
            shape.ArcTo(new SKRect(15.4f, -2.6f, 80.6f, 62.6f), 0, 180, false);
            shape.Close();
            // These stops fall at about x 23, 48 and 73, the same places as the shaded stops of
            // HoldBody, so the colours run on across the join.
            using var p = Gfx.LinearPos(new SKPoint(15, 0), new SKPoint(81, 0),
                new[] { Palette.Shade(color, -0.2f), Palette.Shade(color, 0.45f), Palette.Shade(color, -0.2f) }, new[] { 0.12f, 0.5f, 0.88f });
            c.DrawPath(shape, p);
            using var ink = Gfx.Stroke(Palette.Ink, 6);
            using var rim = new SKPath();
            // The rim is inset by 3 px, half its stroke width, so the ink's outer edge meets the
            // shape's edge. It is left open at the top so that no ink line crosses the join with
            // the hold line.
            rim.MoveTo(18.4f, 0);
            rim.LineTo(18.4f, 30);
            rim.ArcTo(new SKRect(18.4f, 0.4f, 77.6f, 59.6f), 180, -180, false);
            rim.LineTo(77.6f, 0);
            c.DrawPath(rim, ink);
        }, 0.5f, 0f, 200);
    }

    /// <summary>The lane receptor: frame -1 at rest, 0..2 the touch from brightest to fading.</summary>
    static void Receptor(SKCanvas c, int lane, int frame)
    {
        var color = Palette.Lane[lane];
        // Touch frames 0, 1 and 2 give a glow of 1, 0.67 and 0.33 and a scale of 1.12, 1.08 and
        // 1.04, so the receptor swells at once and settles back towards its resting size of 1.
        float glow = frame < 0 ? 0 : 1 - frame / 3f;
        float scale = frame < 0 ? 1 : 1.12f - frame * 0.04f;
        c.Translate(HeadPx / 2f, HeadPx / 2f);
        if (glow > 0) Gfx.Glow(c, 0, 0, 124, Palette.A(color, 0.8f * glow));
        c.RotateDegrees(LaneRotation[lane]);
        c.Scale(scale * 0.92f);
        c.Translate(0, 6);
        using var path = ArrowPath(100);
        // At rest the body is a see-through dark; when touched it goes from a half-whitened lane
        // colour at frame 0 to the plain one at frame 2.
        SKColor body = frame < 0 ? Palette.A(Palette.Night, 0.55f) : Palette.Mix(Palette.Shade(color, 0.5f), color, frame / 2f);
        using (var f = Gfx.Fill(body)) c.DrawPath(path, f);
        using var rim = Gfx.Stroke(frame < 0 ? Palette.Shade(color, -0.1f) : SKColors.White, 10);
        c.DrawPath(path, rim);
        using var ink = Gfx.Stroke(Palette.A(Palette.Ink, 0.9f), 4);
        c.Save();
        // Enlarging the same path by 1.1 puts the thin ink line outside the rim instead of over
        // it.
        c.Scale(1.1f);
        c.DrawPath(path, ink);
        c.Restore();
    }

    static void Spark(SKCanvas c)
    {
        Gfx.Glow(c, 64, 64, 62, Palette.A(SKColors.White, 0.7f));
        using var star = Gfx.Star(64, 64, 60, 12, 4, -90);
        // The white fades to nothing at radius 60, so the star's points dissolve; the small glow
        // drawn last keeps the centre solid.
        using var p = Gfx.Radial(new SKPoint(64, 64), 60, SKColors.White, Palette.A(SKColors.White, 0.9f), Palette.A(SKColors.White, 0));
        c.DrawPath(star, p);
        Gfx.Glow(c, 64, 64, 22, SKColors.White);
    }

    static void Ring(SKCanvas c)
    {
        using var ring = Gfx.Stroke(Palette.A(SKColors.White, 0.9f), 14);
        c.DrawCircle(128, 128, 100, ring);
        // The wide stroke shares the circle's centre line, so it shows as a soft edge on both
        // sides. It reaches radius 115, inside the 128 available.
        using var soft = Gfx.Stroke(Palette.A(SKColors.White, 0.35f), 30);
        c.DrawCircle(128, 128, 100, soft);
    }

    /// <summary>A chunky outlined word with a vertical gradient, centred.</summary>
    public static void Word(SKCanvas c, string text, int w, int h, float size, SKColor top, SKColor bottom, SKColor ink)
    {
        float tw = Gfx.TextWidth(text, size);
        // Shrinks only, and keeps 20 px free on each side: in a 640 px picture, a word measuring
        // 750 px gets 600 / 750 = 0.8. Outline, shadow offset and gradient are computed from the
        // reduced size and so keep their proportions.
        float fit = MathF.Min(1, (w - 40) / tw);
        size *= fit;
        float cy = h / 2f;
        using var grad = Gfx.Linear(new SKPoint(0, cy - size * 0.4f), new SKPoint(0, cy + size * 0.4f), top, bottom);
        c.Save();
        c.Translate(0, size * 0.06f);
        Gfx.Text(c, text, w / 2f, cy, size, Palette.A(Palette.Night, 0.4f), outline: size * 0.1f, ink: Palette.A(Palette.Night, 0.4f));
        c.Restore();
        Gfx.Text(c, text, w / 2f, cy, size, top, outline: size * 0.09f, ink: ink, fillPaint: grad);
        using var hl = Gfx.Stroke(Palette.A(SKColors.White, 0.0f), 1);
    }

    static void HealthBar(string path, SKColor color, bool frame)
    {
        const int W = 900, Ht = 64;
        // The frame and the background get the same 32 border and the fill gets none. The
        // background is recognised by its path ending in "bg", so renaming that sprite would drop
        // its border.
        Gfx.Save(path, W, Ht, c =>
        {
            var r = new SKRect(6, 6, W - 6, Ht - 6);
            // The frame draws only its two outlines and returns before the fill, so its middle
            // stays transparent and the colour argument has no effect.
            if (frame)
            {
                using var ink = Gfx.Stroke(Palette.Ink, 10);
                c.DrawRoundRect(r, 26, 26, ink);
                using var hl = Gfx.Stroke(Palette.A(SKColors.White, 0.8f), 4);
                c.DrawRoundRect(new SKRect(12, 12, W - 12, Ht - 12), 20, 20, hl);
                return;
            }
            using var p = Gfx.Linear(new SKPoint(0, 6), new SKPoint(0, Ht - 6), Palette.Shade(color, 0.35f), color, Palette.Shade(color, -0.25f));
            c.DrawRoundRect(r, 26, 26, p);
            using var shine = Gfx.Fill(Palette.A(SKColors.White, 0.3f));
            c.DrawRoundRect(new SKRect(22, 12, W - 22, 24), 6, 6, shine);
        }, ppu: 100, border: frame || path.EndsWith("bg") ? new[] { 32, 32, 32, 32 } : null);
    }
}
