/*
 * Draws the game's interface pictures as vector shapes on Skia canvases. Jobs hands out one
 * delayed action per picture, and running it calls Gfx.Save with a path, a pixel size and a
 * drawing callback. The callbacks work from back to front: a dark base, then the gradient body,
 * with highlights and ink outlines over it. DrawArrow depends on earlier work, because it copies
 * note sprites out of Gfx.Written, so the tutorial and app icon actions must run after those
 * sprites are there. Character art comes from Characters and CharacterSprites, and the week
 * banners take their colours from Stages.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>Interface pictures: panels, buttons, icons, marks, discs, week banners, tutorial pages, app icon.</summary>
static class UiArt
{
    /// <summary>
    /// Each name serves twice: as the file suffix round_&lt;name&gt; and as the case label in
    /// DrawIcon. A name added here without a matching case there yields a button with no glyph, not
    /// an error.
    /// </summary>
    public static readonly string[] RoundIcons = { "pause", "play", "home", "replay", "next", "close", "settings", "back" };

    /// <summary>
    /// Nothing is drawn while this sequence is walked; each picture is made when its action is
    /// invoked.
    /// </summary>
    public static IEnumerable<Action> Jobs()
    {
        yield return () => Panel("Sprites/UI/panel", Palette.Cream, Palette.Main, 48);
        yield return () => Panel("Sprites/UI/panel_dark", Palette.NightSoft, Palette.ButtonUi, 48);
        yield return () => Panel("Sprites/UI/dialog_box", Palette.A(Palette.Night, 0.92f), Palette.Main, 48);
        yield return () => Button("Sprites/UI/button_primary", Palette.ButtonUi, Palette.Main);
        yield return () => Button("Sprites/UI/button_secondary", Palette.Cream, Palette.Shade(Palette.Main, -0.15f));
        yield return () => Button("Sprites/UI/button_disabled", Palette.Disabled, Palette.Shade(Palette.Disabled, 0.3f));
        yield return () => Tab("Sprites/UI/tab_on", Palette.Main, true);
        yield return () => Tab("Sprites/UI/tab_off", Palette.NightSoft, false);
        foreach (var n in RoundIcons) { var nn = n; yield return () => Round($"Sprites/UI/round_{nn}", nn); }
        yield return () => Gfx.Save("Sprites/UI/lock", 160, 160, Lock, ppu: 100);
        yield return () => Gfx.Save("Sprites/UI/star_full", 128, 128, c => StarMark(c, true), ppu: 100);
        yield return () => Gfx.Save("Sprites/UI/star_empty", 128, 128, c => StarMark(c, false), ppu: 100);
        yield return () => Gfx.Save("Sprites/UI/favourite_on", 128, 128, c => Heart(c, true), ppu: 100);
        yield return () => Gfx.Save("Sprites/UI/favourite_off", 128, 128, c => Heart(c, false), ppu: 100);
        foreach (var d in Characters.All) { var dd = d; yield return () => Gfx.Save($"Sprites/UI/Discs/disc_{dd.Id}", 256, 256, c => Disc(c, dd, 256), ppu: 100); }
        // The copy into ww matters because a for loop has one variable for its whole run. Without
        // it, actions invoked after the loop has ended would all see week 8. The tutorial loop
        // below copies its page number for the same reason.
        for (int w = 1; w <= 7; w++) { int ww = w; yield return () => Gfx.Save($"Sprites/UI/Weeks/week_{ww}", 960, 320, c => WeekBanner(c, ww), ppu: 100); }
        for (int p = 1; p <= 3; p++) { int pp = p; yield return () => Gfx.Save($"Sprites/UI/Tutorial/page_{pp}", 800, 600, c => Tutorial(c, pp), ppu: 100); }
        yield return () => Gfx.Save("Sprites/UI/app_icon", 512, 512, AppIcon, ppu: 100);
    }

    /// <summary>
    /// The border must cover the rounded corners if the middle is to stretch cleanly. The body's
    /// corner curve ends at 6 + 36 = 42 pixels and the rim's at 14 + 28 = 42, both inside the 48
    /// that the callers pass.
    /// </summary>
    static void Panel(string path, SKColor fill, SKColor rim, int border)
    {
        const int S = 192;
        Gfx.Save(path, S, S, c =>
        {
            var r = new SKRect(6, 6, S - 6, S - 6);
            // The shadow reaches 4 pixels below the body (190 against 186). It must be drawn
            // first, since the body hides the rest of it.
            using (var sh = Gfx.Fill(Palette.A(Palette.Night, 0.3f))) c.DrawRoundRect(new SKRect(6, 12, S - 6, S - 2), 36, 36, sh);
            using var body = Gfx.Linear(new SKPoint(0, 6), new SKPoint(0, S - 6), Palette.Shade(fill, 0.08f), fill);
            c.DrawRoundRect(r, 36, 36, body);
            using var rimP = Gfx.Stroke(rim, 8);
            // The 8 pixel rim is centred 14 pixels in, so it covers 10 to 18. The ink covers 3.5
            // to 8.5, which leaves a thin line of the fill colour between the two.
            c.DrawRoundRect(new SKRect(14, 14, S - 14, S - 14), 28, 28, rimP);
            using var ink = Gfx.Stroke(Palette.Ink, 5);
            c.DrawRoundRect(r, 36, 36, ink);
        }, ppu: 100, border: new[] { border, border, border, border });
    }

    /// <summary>
    /// The corners end at 6 + 44 = 50 pixels, inside the 56 pixel border. With a height of 128 that
    /// leaves 16 rows between top and bottom border, so a larger corner radius needs a larger
    /// border and a taller picture.
    /// </summary>
    static void Button(string path, SKColor fill, SKColor light)
    {
        const int W = 320, H = 128;
        Gfx.Save(path, W, H, c =>
        {
            // This darker slab ends at 124 and the face drawn over it at 114, so a 10 pixel lip
            // stays visible and gives the button its thickness. The ink outline further down goes
            // round both.
            using (var sh = Gfx.Fill(Palette.Shade(fill, -0.45f))) c.DrawRoundRect(new SKRect(6, 16, W - 6, H - 4), 44, 44, sh);
            using var body = Gfx.Linear(new SKPoint(0, 6), new SKPoint(0, H - 16), light, fill);
            var r = new SKRect(6, 6, W - 6, H - 14);
            c.DrawRoundRect(r, 44, 44, body);
            using var shine = Gfx.Fill(Palette.A(SKColors.White, 0.35f));
            // The shine's rounded ends finish at 30 + 13 = 43 pixels and its lower edge at 40, so
            // its curves stay within the 56 pixel border.
            c.DrawRoundRect(new SKRect(30, 14, W - 30, 40), 13, 13, shine);
            using var ink = Gfx.Stroke(Palette.Ink, 5);
            c.DrawRoundRect(new SKRect(6, 6, W - 6, H - 4), 44, 44, ink);
        }, ppu: 100, border: new[] { 56, 56, 56, 56 });
    }

    static void Tab(string path, SKColor fill, bool on)
    {
        const int W = 240, H = 112;
        Gfx.Save(path, W, H, c =>
        {
            using var shape = new SKPath();
            // The rectangle runs 40 pixels past the bottom of the picture so that its lower
            // corners and lower outline fall outside. With the clip below, the tab gets a flat,
            // open foot instead of a rounded one.
            shape.AddRoundRect(new SKRoundRect(new SKRect(6, 6, W - 6, H + 40), 36, 36));
            // Clipping at 108 also leaves the last 4 rows of the picture empty.
            c.ClipRect(new SKRect(0, 0, W, H - 4));
            using var body = Gfx.Linear(new SKPoint(0, 6), new SKPoint(0, H), Palette.Shade(fill, on ? 0.2f : 0.05f), fill);
            c.DrawPath(shape, body);
            using var ink = Gfx.Stroke(Palette.Ink, 5);
            c.DrawPath(shape, ink);
            if (on)
            {
                using var shine = Gfx.Fill(Palette.A(SKColors.White, 0.35f));
                c.DrawRoundRect(new SKRect(28, 14, W - 28, 34), 10, 10, shine);
            }
        }, pivotY: 0, ppu: 100, border: new[] { 48, 8, 48, 48 });
    }

    static void Round(string path, string icon)
    {
        const int S = 160;
        Gfx.Save(path, S, S, c =>
        {
            // The icon name picks the colour too: close is coral, play and next share the third
            // lane colour, and other names get the normal button colour.
            var fill = icon is "close" ? Palette.Coral : icon is "play" or "next" ? Palette.Lane[2] : Palette.ButtonUi;
            // Base and face have the same radius but centres at 86 and 78, so an 8 pixel crescent
            // of the base shows below the face. The ink oval spans 8 to 156, the height of the two
            // circles together, and is therefore taller than it is wide.
            using (var sh = Gfx.Fill(Palette.Shade(fill, -0.45f))) c.DrawCircle(80, 86, 70, sh);
            using var body = Gfx.Linear(new SKPoint(0, 10), new SKPoint(0, 146), Palette.Shade(fill, 0.35f), fill);
            c.DrawCircle(80, 78, 70, body);
            using var shine = Gfx.Fill(Palette.A(SKColors.White, 0.3f));
            c.DrawOval(new SKRect(38, 20, 122, 56), shine);
            using var ink = Gfx.Stroke(Palette.Ink, 5);
            c.DrawOval(new SKRect(10, 8, 150, 156), ink);
            DrawIcon(c, icon, 80, 80, 38, SKColors.White);
        }, ppu: 100);
    }

    /// <summary>The white glyphs of the round buttons, centred on (x, y) within a radius.</summary>
    public static void DrawIcon(SKCanvas c, string icon, float x, float y, float r, SKColor col)
    {
        using var f = Gfx.Fill(col);
        // Line glyphs are 0.26 r thick, about 10 pixels at the radius of 38 used by Round. The
        // halo paint is 6 wider, so 3 pixels of it show on each side.
        using var s = Gfx.Stroke(col, r * 0.26f);
        using var ink = Gfx.Stroke(Palette.A(Palette.Ink, 0.35f), r * 0.26f + 6);
        // Draws the dark halo first and the glyph over it. Closed areas pass true and are filled;
        // open lines pass false and are stroked. The 6 pixel halo stroke on an area also shows 3
        // pixels outside its edge, so both kinds of glyph match.
        void Both(SKPath p, bool fill)
        {
            using var o = Gfx.Stroke(Palette.A(Palette.Ink, 0.35f), 6);
            if (fill) { c.DrawPath(p, o); c.DrawPath(p, f); }
            else { c.DrawPath(p, ink); c.DrawPath(p, s); }
        }
        switch (icon)
        {
            case "pause":
                using (var p = new SKPath())
                {
                    p.AddRoundRect(new SKRect(x - r * 0.6f, y - r * 0.7f, x - r * 0.15f, y + r * 0.7f), 6, 6);
                    p.AddRoundRect(new SKRect(x + r * 0.15f, y - r * 0.7f, x + r * 0.6f, y + r * 0.7f), 6, 6);
                    Both(p, true);
                }
                break;
            case "play":
                using (var p = Gfx.Poly(x - r * 0.45f, y - r * 0.75f, x + r * 0.8f, y, x - r * 0.45f, y + r * 0.75f))
                {
                    using var e = SKPathEffect.CreateCorner(8);
                    using var r2 = new SKPath();
                    using var tmp = new SKPaint { PathEffect = e };
                    // Turns the corner effect into real geometry. The halo and the fill are then
                    // drawn from the same rounded triangle, whereas the plain path would give them
                    // sharp corners.
                    tmp.GetFillPath(p, r2);
                    Both(r2, true);
                }
                break;
            case "next":
                using (var p = Gfx.Poly(x - r * 0.75f, y - r * 0.65f, x + r * 0.2f, y, x - r * 0.75f, y + r * 0.65f))
                {
                    Both(p, true);
                    using var bar = new SKPath();
                    bar.AddRoundRect(new SKRect(x + r * 0.35f, y - r * 0.65f, x + r * 0.7f, y + r * 0.65f), 5, 5);
                    Both(bar, true);
                }
                break;
            case "home":
                // The doorway is a notch in the single outline, not a hole, so no path subtraction
                // is needed here.
                using (var p = Gfx.Poly(x, y - r * 0.85f, x + r * 0.85f, y - r * 0.05f, x + r * 0.58f, y - r * 0.05f, x + r * 0.58f, y + r * 0.75f,
                           x + r * 0.18f, y + r * 0.75f, x + r * 0.18f, y + r * 0.3f, x - r * 0.18f, y + r * 0.3f, x - r * 0.18f, y + r * 0.75f,
                           x - r * 0.58f, y + r * 0.75f, x - r * 0.58f, y - r * 0.05f, x - r * 0.85f, y - r * 0.05f))
                    Both(p, true);
                break;
            case "replay":
                using (var p = new SKPath())
                {
                    // Angles run clockwise from the right. Starting at -60 and sweeping 290 ends
                    // at 230, which leaves a 70 degree gap across the top. The arrowhead drawn
                    // next covers the arc's starting end.
                    p.AddArc(new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), -60, 290);
                    Both(p, false);
                    using var head = Gfx.Poly(x + r * 0.2f, y - r * 0.98f, x + r * 0.75f, y - r * 0.62f, x + r * 0.22f, y - r * 0.25f);
                    Both(head, true);
                }
                break;
            case "close":
                using (var p = new SKPath())
                {
                    // Both bars belong to one path so that their halos are laid down before any
                    // white. Drawn one after the other, the second bar's halo would darken the
                    // first where they cross.
                    p.MoveTo(x - r * 0.55f, y - r * 0.55f); p.LineTo(x + r * 0.55f, y + r * 0.55f);
                    p.MoveTo(x + r * 0.55f, y - r * 0.55f); p.LineTo(x - r * 0.55f, y + r * 0.55f);
                    Both(p, false);
                }
                break;
            case "settings":
                using (var gear = Gfx.SoftStar(x, y, r * 0.9f, r * 0.68f, 8, -90, 0.08f))
                {
                    using var hole = new SKPath();
                    hole.AddCircle(x, y, r * 0.3f);
                    // The hole is cut from the shape itself, so the button colour shows through it
                    // and the halo follows its edge as well.
                    using var g = gear.Op(hole, SKPathOp.Difference);
                    Both(g, true);
                }
                break;
            case "back":
                using (var p = new SKPath())
                {
                    // The shaft stops at -0.5 r, short of the arrow tip at -0.6 r, so its end
                    // stays hidden under the tip.
                    p.MoveTo(x + r * 0.6f, y); p.LineTo(x - r * 0.5f, y);
                    p.MoveTo(x - r * 0.05f, y - r * 0.5f); p.LineTo(x - r * 0.6f, y); p.LineTo(x - r * 0.05f, y + r * 0.5f);
                    Both(p, false);
                }
                break;
        }
    }

    static void Lock(SKCanvas c)
    {
        using var shackle = Gfx.Stroke(Palette.Ink, 26);
        // The same path is stroked twice, 26 wide in ink and 14 in grey, which leaves a 6 pixel
        // outline on each side.
        using var shackleIn = Gfx.Stroke(Palette.Hex(0xC9CFDD), 14);
        using var arc = new SKPath();
        arc.MoveTo(48, 80); arc.LineTo(48, 58);
        // Sweeps over the top from the left side (48, 54) to the right side (112, 54). Passing
        // false joins the arc to the line before it; true would start a separate piece. The feet
        // end at 80, below the body's top edge at 72, so the body must be drawn afterwards to
        // cover them.
        arc.ArcTo(new SKRect(48, 22, 112, 86), 180, 180, false);
        arc.LineTo(112, 80);
        c.DrawPath(arc, shackle);
        c.DrawPath(arc, shackleIn);
        using var bp = Gfx.Linear(new SKPoint(0, 72), new SKPoint(0, 146), Palette.Hex(0xFFE08A), Palette.Hex(0xE0A63A));
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(28, 72, 132, 146), 18, 18);
        Gfx.Shape(c, body, bp, 6);
        Gfx.Circle(c, 80, 102, 11, Palette.Ink, 0);
        using var key = Gfx.Fill(Palette.Ink);
        c.DrawRoundRect(new SKRect(75, 104, 85, 128), 4, 4, key);
    }

    static void StarMark(SKCanvas c, bool full)
    {
        // A five-pointed star with one tip up reaches further above its centre than below, about
        // 58 against 47. The centre therefore sits at 68, not at the middle of the 128 pixel
        // picture.
        using var star = Gfx.SoftStar(64, 68, 58, 27, 5, -90, 0.18f);
        if (full)
        {
            using var p = Gfx.Linear(new SKPoint(0, 12), new SKPoint(0, 120), Palette.Hex(0xFFF1A8), Palette.Gold, Palette.Hex(0xF29A2E));
            Gfx.Shape(c, star, p, 6);
            using var hl = Gfx.Fill(Palette.A(SKColors.White, 0.6f));
            c.DrawOval(new SKRect(44, 40, 60, 56), hl);
        }
        else
        {
            Gfx.Shape(c, star, Palette.A(Palette.Night, 0.45f), 6);
            using var rim = Gfx.Stroke(Palette.A(SKColors.White, 0.35f), 3);
            // Shrinks the outline around the star's own centre: move the centre to the origin,
            // scale, move back. A tip at y 10 lands at 68 - 58 × 0.78, about 23. Scaling alone
            // would pull the star towards the top left corner. The stroke shrinks too, from 3 to
            // about 2.3.
            c.Save(); c.Translate(64, 68); c.Scale(0.78f); c.Translate(-64, -68); c.DrawPath(star, rim); c.Restore();
        }
    }

    /// <summary>
    /// Two mirrored curves join the lower tip at cy + 0.9 s to the notch at cy - 0.42 s. The
    /// control points lie 1.3 s to the side, but the curve itself reaches only about 0.83 s, so
    /// Heart's size of 54 spans roughly 19 to 109. The caller owns the returned path and must
    /// dispose it.
    /// </summary>
    static SKPath HeartPath(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 1.05f, cx, cy - s * 0.42f);
        p.CubicTo(cx + s * 0.9f, cy - s * 1.05f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Both states use the same outline, so swapping one picture for the other does not move or
    /// resize the heart.
    /// </summary>
    static void Heart(SKCanvas c, bool on)
    {
        using var h = HeartPath(64, 66, 54);
        if (on)
        {
            using var p = Gfx.Linear(new SKPoint(0, 16), new SKPoint(0, 116), Palette.Hex(0xFF9DB5), Palette.Coral, Palette.Hex(0xD93C6A));
            Gfx.Shape(c, h, p, 6);
            using var hl = Gfx.Fill(Palette.A(SKColors.White, 0.6f));
            c.DrawOval(new SKRect(32, 36, 50, 52), hl);
        }
        else
        {
            Gfx.Shape(c, h, Palette.A(Palette.Night, 0.4f), 6);
        }
    }

    /// <summary>A record disc with the singer's face on its label.</summary>
    public static void Disc(SKCanvas c, CharDef d, int S)
    {
        // The picture is square, so cx serves for both axes. The main radii follow S, while stroke
        // widths and groove spacing are fixed pixels and look heavier on a smaller disc.
        float cx = S / 2f, r = S / 2f - 6;
        using var vinyl = Gfx.Radial(new SKPoint(cx, cx), r, Palette.Hex(0x2A2D45), Palette.Hex(0x15172A));
        c.DrawCircle(cx, cx, r, vinyl);
        using var groove = Gfx.Stroke(Palette.A(SKColors.White, 0.07f), 2);
        // Grooves start just outside the label, whose radius is 0.52 r. For S = 256, r is 122 and
        // the rings run from 67.1 to 116.1 in steps of 7, eight in total.
        for (float g = r * 0.55f; g < r - 4; g += 7) c.DrawCircle(cx, cx, g, groove);
        // A stroke 0.3 r wide on a radius of 0.75 r paints a band from 0.6 r to 0.9 r. Butt caps
        // keep the ends of the two opposite 40 degree patches straight.
        using var sheen = Gfx.Stroke(Palette.A(SKColors.White, 0.18f), r * 0.3f, SKStrokeCap.Butt);
        c.DrawArc(new SKRect(cx - r * 0.75f, cx - r * 0.75f, cx + r * 0.75f, cx + r * 0.75f), 200, 40, false, sheen);
        c.DrawArc(new SKRect(cx - r * 0.75f, cx - r * 0.75f, cx + r * 0.75f, cx + r * 0.75f), 20, 40, false, sheen);
        // Label with the portrait.
        float lr = r * 0.52f;
        using var clip = new SKPath();
        clip.AddCircle(cx, cx, lr);
        c.Save();
        c.ClipPath(clip, antialias: true);
        using (var lab = Gfx.Fill(Palette.Shade(d.Top, 0.25f))) c.DrawCircle(cx, cx, lr, lab);
        // Moves the origin to the top left corner of the square around the label, so the head is
        // drawn in label coordinates with the diameter as its size. The clip trims what sticks
        // out, and the restore undoes both before the rims are drawn.
        c.Translate(cx - lr, cx - lr);
        CharacterSprites.DrawHead(c, d, Characters.Portrait(false, false), lr * 2, 1.05f);
        c.Restore();
        using var lrim = Gfx.Stroke(Palette.Ink, 5);
        c.DrawCircle(cx, cx, lr, lrim);
        using var ink = Gfx.Stroke(Palette.Ink, 6);
        c.DrawCircle(cx, cx, r, ink);
    }

    static void WeekBanner(SKCanvas c, int week)
    {
        // Remy and Lulu are passed over even if their week matches, which leaves that week's
        // opponent. The first match in the order of Characters.All wins, and First throws when a
        // week has none.
        var d = Characters.All.First(x => x.Week == week && x.Id is not ("remy" or "lulu"));
        var theme = Stages.Theme(week);
        const int W = 960, H = 320;
        var r = new SKRect(8, 8, W - 8, H - 8);
        using var clip = new SKPath();
        clip.AddRoundRect(r, 40, 40);
        c.Save();
        c.ClipPath(clip, antialias: true);
        using (var bg = Gfx.Linear(new SKPoint(0, 0), new SKPoint(W, H), theme.SkyTop, theme.SkyBottom)) c.DrawRect(r, bg);
        // Rays.
        using var ray = Gfx.Fill(Palette.A(SKColors.White, 0.07f));
        // Nine rays 40 degrees apart fill the circle. Each is 0.3 radians wide, about 17 degrees,
        // leaving gaps of about 23. Their length of 900 passes the farthest corner, 747 away, so
        // the clip decides where they end.
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40 * MathF.PI / 180;
            using var p = Gfx.Poly(720, 200, 720 + 900 * MathF.Cos(a), 200 + 900 * MathF.Sin(a), 720 + 900 * MathF.Cos(a + 0.3f), 200 + 900 * MathF.Sin(a + 0.3f));
            c.DrawPath(p, ray);
        }
        Gfx.Glow(c, 720, 190, 240, Palette.A(theme.Glow, 0.6f));
        // The opponent.
        c.Save();
        float k = 0.9f;
        // The figure is drawn with y pointing up, hence the negative scale. Its origin lies 200
        // pixels below the banner, so only the part from about 231 to 542 in its own units shows
        // inside the clip.
        c.Translate(740, H + 200);
        c.Scale(k, -k);
        Characters.Draw(c, d, Characters.Portrait(false, false));
        c.Restore();
        c.Restore();
        // Drawn after the clip is lifted; otherwise the outer half of this outline, which is
        // centred on the clip edge, would be cut away.
        using var ink = Gfx.Stroke(Palette.Ink, 8);
        c.DrawRoundRect(r, 40, 40, ink);
        // Texts.
        using var font = Gfx.Font(100);
        DrawLeft(c, $"WEEK {week}", 56, 140, 104, SKColors.White, Palette.Ink);
        DrawLeft(c, d.Display, 60, 234, 60, theme.Glow, Palette.Ink);
    }

    /// <summary>
    /// The text becomes a path so it can be outlined. The stroke goes first and the fill hides its
    /// inner half, so size 104 shows about 8 pixels of ink around each letter. The outline
    /// therefore also reaches a little left of x.
    /// </summary>
    static void DrawLeft(SKCanvas c, string text, float x, float baseline, float size, SKColor fill, SKColor ink)
    {
        using var font = Gfx.Font(size);
        using var path = font.GetTextPath(text, new SKPoint(x, baseline));
        using var o = Gfx.Stroke(ink, size * 0.16f);
        c.DrawPath(path, o);
        using var f = Gfx.Fill(fill);
        c.DrawPath(path, f);
    }

    static void Tutorial(SKCanvas c, int page)
    {
        const int W = 800, H = 600;
        using (var bg = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, H), Palette.NightSoft, Palette.Night)) c.DrawRoundRect(new SKRect(4, 4, W - 4, H - 4), 40, 40, bg);
        using var ink = Gfx.Stroke(Palette.Main, 6);
        c.DrawRoundRect(new SKRect(4, 4, W - 4, H - 4), 40, 40, ink);
        float[] lx = { 190, 330, 470, 610 };
        float lineY = 470;
        // Lane guides and the tap line.
        using var guide = Gfx.Stroke(Palette.A(SKColors.White, 0.08f), 110, SKStrokeCap.Butt);
        foreach (var x in lx) c.DrawLine(x, 40, x, 560, guide);
        // The && binds before the ||, so the pressed receptor is lane 1 on page 1 and lane 2 on
        // page 3. Page 2 has none, because its note head is drawn over that receptor.
        for (int i = 0; i < 4; i++) DrawArrow(c, i, lx[i], lineY, 0.5f, receptor: true, pressed: page == 1 && i == 1 || page == 3 && i == 2);
        var finger = Palette.Cream;
        switch (page)
        {
            case 1:
                // A note reaches the line: tap its lane.
                DrawArrow(c, 1, lx[1], 300, 0.5f, false, false);
                DrawArrow(c, 3, lx[3], 150, 0.5f, false, false);
                using (var dash = Gfx.Stroke(Palette.A(SKColors.White, 0.5f), 5)) { dash.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 12f }, 0); c.DrawLine(lx[1], 350, lx[1], 420, dash); }
                // Hand draws its ripple at (x - 30, y - 40), so these offsets centre the ripple on
                // the receptor.
                Hand(c, lx[1] + 30, lineY + 40);
                Gfx.Text(c, "TAP!", lx[1] + 150, lineY - 40, 56, Palette.Gold, 6);
                break;
            case 2:
                // Hold a long note until its end passes the line.
                using (var body = Gfx.Fill(Palette.Lane[2])) c.DrawRoundRect(new SKRect(lx[2] - 20, 120, lx[2] + 20, lineY), 20, 20, body);
                using (var o = Gfx.Stroke(Palette.Ink, 5)) c.DrawRoundRect(new SKRect(lx[2] - 20, 120, lx[2] + 20, lineY), 20, 20, o);
                // The head comes after the bar so that it covers the bar's lower end at the tap
                // line.
                DrawArrow(c, 2, lx[2], lineY, 0.5f, false, false);
                Hand(c, lx[2] + 30, lineY + 40);
                Gfx.Text(c, "HOLD", lx[2] - 210, 240, 56, Palette.Gold, 6);
                break;
            case 3:
                // Keyboard: D F J K or the arrows.
                string[] keys = { "D", "F", "J", "K" };
                // The highlighted key, index 2, must stay in step with the receptor shown pressed
                // for page 3 above.
                for (int i = 0; i < 4; i++)
                {
                    Gfx.RoundRect(c, new SKRect(lx[i] - 46, 200, lx[i] + 46, 292), 16, i == 2 ? Palette.Main : Palette.Cream, 6);
                    Gfx.Text(c, keys[i], lx[i], 246, 52, Palette.Ink);
                }
                Gfx.Text(c, "KEYS", W / 2f, 110, 60, Palette.Gold, 6);
                break;
        }
        _ = finger;
    }

    static void Hand(SKCanvas c, float x, float y)
    {
        // A round fingertip with a ripple.
        using var ripple = Gfx.Stroke(Palette.A(SKColors.White, 0.7f), 5);
        c.DrawCircle(x - 30, y - 40, 52, ripple);
        // The finger runs down to y + 110. The tutorial passes y = 510, so its lower end at 620
        // falls off the 600 pixel page.
        using var finger = Gfx.Smooth(x - 44, y - 36, x - 18, y - 50, x + 4, y - 20, x + 40, y + 50, x + 30, y + 110, x - 30, y + 110, x - 50, y + 40);
        Gfx.Shape(c, finger, Palette.Hex(0xFFD9BE), 6);
        using var nail = Gfx.Fill(Palette.Hex(0xFFF0E6));
        c.DrawOval(new SKRect(x - 38, y - 40, x - 16, y - 24), nail);
    }

    /// <summary>
    /// Copies a finished note sprite, centred on (x, y). The pressed flag counts only for
    /// receptors; notes ignore it.
    /// </summary>
    public static void DrawArrow(SKCanvas c, int lane, float x, float y, float scale, bool receptor, bool pressed)
    {
        string name = receptor ? (pressed ? $"Sprites/Notes/receptor_{lane}_press0" : $"Sprites/Notes/receptor_{lane}") : $"Sprites/Notes/note_{lane}";
        // A sprite that has not been written yet is skipped without an error, so a wrong job order
        // shows up only as missing arrows in the picture.
        if (!Gfx.Written.TryGetValue(name, out var s)) return;
        float w = s.Image.Width * scale, h = s.Image.Height * scale;
        // The sprites are drawn at about half size here, and mipmaps keep thin outlines from
        // breaking up.
        c.DrawImage(s.Image, new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    static void AppIcon(SKCanvas c)
    {
        const int S = 512;
        using var clip = new SKPath();
        clip.AddRoundRect(new SKRect(0, 0, S, S), 110, 110);
        c.ClipPath(clip, antialias: true);
        using (var bg = Gfx.Linear(new SKPoint(0, 0), new SKPoint(S, S), Palette.ButtonUi, Palette.Hex(0x6A3FC9))) c.DrawRect(0, 0, S, S, bg);
        Gfx.Glow(c, 256, 220, 260, Palette.A(Palette.Main, 0.7f));
        // Four arrows in a row and the singer's face.
        var remy = Characters.Get("remy");
        c.Save();
        c.Translate(256, 540);
        // Flips y for the upright figure, as in WeekBanner. The feet origin at 540 is below the
        // 512 pixel icon.
        c.Scale(0.82f, -0.82f);
        Characters.Draw(c, remy, Characters.Sing(2, 0));
        c.Restore();
        // The centres are 86, 199, 312 and 425, which balance around the middle. Drawing them last
        // puts them in front of the singer.
        for (int i = 0; i < 4; i++) DrawArrow(c, i, 86 + i * 113, 440, 0.48f, false, false);
    }
}
