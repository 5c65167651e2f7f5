/*
 * Holds the roster and draws a singer as vector shapes from a CharDef, the fixed look, and a Pose,
 * the angles and expression of one frame. The pose methods return a Pose for an animation frame;
 * FrameTransform maps the reference space onto a bitmap, and Draw then paints the layers from back
 * to front. Layers follow the body's bob and lean to differing degrees, and later layers cover the
 * joints of earlier ones, so the order of calls matters. The class keeps no changing state between
 * calls, and the drawing helpers restore what they save on the canvas.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>
/// Selects far more than hair: clothes, layers behind the body, sleeve colour, ears and brows also
/// branch on it. A new value calls for cases in DrawUpperBack, DrawTorso and DrawHairFront; without
/// them, the torso falls back to the dress and the head gets no front hair.
/// </summary>
enum HairStyle { Spiky, LongBow, LongWavy, Bubble, Bob, Burly, Hood, Windswept, Regal }
/// <summary>
/// DrawProp paints a kind in one or two passes around the hand; Draw treats the two microphones
/// apart from the other kinds when the right arm is raised.
/// </summary>
enum PropKind { Mic, Tambourine, Fan, RetroMic, Quill, Hammer, Lantern, Pinwheel, Staff }
enum Mouth { Smile, Open, Wide, O, Frown, Wobbly, Grin }
/// <summary>
/// Sad, Wide and Miss also change the brows in DrawFace, in place of the style's own.
/// </summary>
enum Eyes { Open, Happy, Closed, Wide, Sad, Miss }

/// <summary>One singer's look.</summary>
sealed record CharDef(
    string Id, string Display, int Week, float Height, float Build,
    SKColor Skin, SKColor Hair, HairStyle Style, SKColor Top, SKColor Accent, SKColor Legs, SKColor Shoes,
    SKColor Eye, PropKind Prop, SKColor PropColor, bool Skirt = false, bool Robe = false);

/// <summary>A body pose: angles in degrees, lengths in reference pixels (500 = the character's height).</summary>
sealed record Pose
{
    /// <summary>
    /// Positive Lean and Tilt turn towards the viewer's right, Bob raises the upper body, and
    /// Spread moves each foot outwards.
    /// </summary>
    public float Lean, Bob, Tilt, Spread;
    /// <summary>
    /// Vertical scale about the feet, 1 being neutral; whether it lies above or below 1 also drives
    /// the wing flap.
    /// </summary>
    public float Squash = 1;
    /// <summary>
    /// LA and RA swing the upper arm outwards from hanging straight down; LE and RE are added to
    /// that for the forearm. The defaults give a right forearm at 28 + 150 = 178 degrees, almost
    /// straight up, which brings a microphone towards the face.
    /// </summary>
    public float LA = 14, LE = 12, RA = 28, RE = 150;
    public Mouth Mouth = Mouth.Smile;
    public Eyes Eyes = Eyes.Open;
    public bool Sweat;
    public bool Blush = true;
}

/// <summary>The roster and the drawing of a singer in any pose.</summary>
static class Characters
{
    static SKColor H(uint v) => Palette.Hex(v);

    /// <summary>
    /// Id becomes part of the sprite and animation paths, so changing it moves the output. Height
    /// is in world units at 200 pixels each; Build widens the body, and by its square root the
    /// limbs. The order here is the order in which ArtGenerator queues the singers.
    /// </summary>
    public static readonly CharDef[] All =
    {
        new("remy", "Remy", 0, 2.5f, 1.0f, H(0xFFD9BE), H(0x2B3A8C), HairStyle.Spiky, H(0x3FB6F2), H(0xFFCE54), H(0x2A3563), H(0xF4F6FF), H(0x2E7BD6), PropKind.Mic, H(0x9AA4C0)),
        new("lulu", "Lulu", 0, 2.3f, 0.95f, H(0xFFE1CF), H(0xFF8FB8), HairStyle.LongBow, H(0xFFF0F6), H(0xFF5C93), H(0xFFE6F0), H(0xC2418A), H(0xB0459A), PropKind.Tambourine, H(0xFFCE54), Skirt: true),
        new("mira-vox", "Mira Vox", 1, 2.5f, 0.95f, H(0xF7D0B4), H(0x7A4BC9), HairStyle.LongWavy, H(0xE5484D), H(0xFFC857), H(0x3B2466), H(0x2C1A4D), H(0x8E5CE6), PropKind.Fan, H(0xE5484D), Skirt: true),
        new("dax-orbit", "Dax Orbit", 2, 2.55f, 1.05f, H(0xC98C66), H(0x1E1E2E), HairStyle.Bubble, H(0xFF8A3D), H(0xE8ECF5), H(0x59607A), H(0xE8ECF5), H(0x2FD6C3), PropKind.RetroMic, H(0xFFCE54)),
        new("sola-quill", "Sola Quill", 3, 2.45f, 0.95f, H(0xFCE0C8), H(0xFFD55C), HairStyle.Bob, H(0x2F4B7C), H(0x2CCFB5), H(0xE9E2D0), H(0x7A4A2E), H(0x3C7DDC), PropKind.Quill, H(0x2CCFB5)),
        new("bram-tusk", "Bram Tusk", 4, 2.75f, 1.38f, H(0xE8A57E), H(0xB5482A), HairStyle.Burly, H(0x8C5A3C), H(0xFF8C3A), H(0x40352F), H(0x2A211D), H(0x5A3A1E), PropKind.Hammer, H(0x9AA0AE)),
        new("nyx-calder", "Nyx Calder", 5, 2.5f, 0.95f, H(0xE8D8F2), H(0xDCE3F0), HairStyle.Hood, H(0x3A2B5E), H(0xC9A8FF), H(0x221A3A), H(0x15101F), H(0xFFE27A), PropKind.Lantern, H(0xFFE27A)),
        new("zeph-korra", "Zeph Korra", 6, 2.5f, 1.0f, H(0xF2C29E), H(0x2FA36B), HairStyle.Windswept, H(0xF5F1E3), H(0xFF6F59), H(0x3D6E8F), H(0xFF6F59), H(0x1F8A5B), PropKind.Pinwheel, H(0xFF6F59)),
        new("ivo-rune", "Ivo Rune", 7, 2.65f, 1.05f, H(0xF4D2B8), H(0xF2F4FF), HairStyle.Regal, H(0x26306E), H(0xFFCE54), H(0x1B2150), H(0x9E7A2E), H(0x6E5BFF), PropKind.Staff, H(0xFFCE54), Robe: true),
    };

    /// <summary>
    /// Throws InvalidOperationException for an unknown id and otherwise returns the shared roster
    /// entry.
    /// </summary>
    public static CharDef Get(string id) => All.First(c => c.Id == id);

    // Canvas of every frame: 3 world units wide, feet on the bottom row.
    public const int FrameW = 600;
    /// <summary>
    /// Adds 16% headroom for crowns, antennae and stretched poses, rounded up to whole pixels:
    /// Lulu's 2.3 gives 533.6, so 534.
    /// </summary>
    public static int FrameH(CharDef d) => (int)MathF.Ceiling(d.Height * 200 * 1.16f);

    // ---------- poses ----------

    public static Pose Idle(int frame)
    {
        // Frame 0 is the low point of the bounce and frame 2 the top, so a clip that starts on the
        // beat starts with the dip. The arms open with the rise: frame 2 has LA 18 and RE 144.
        // Frames outside 0 to 3 throw.
        float[] bob = { -7, -2, 5, 1 };
        float[] sq = { 0.965f, 0.99f, 1.01f, 1f };
        float[] swing = { 0, 3, 6, 3 };
        return new Pose { Bob = bob[frame], Squash = sq[frame], LA = 12 + swing[frame], LE = 14, RA = 28, RE = 150 - swing[frame] };
    }

    /// <summary>
    /// Lanes 0, 1 and 2 reach left, down and up; any other value gets the rightward pose. Frame 0
    /// is the attack, and frame 1 is derived from it instead of being specified separately, so
    /// tuning a lane changes both, along with Hold and Miss, which start from frame 0.
    /// </summary>
    public static Pose Sing(int lane, int frame)
    {
        Pose p = lane switch
        {
            0 => new Pose { Lean = -11, LA = 100, LE = -6, RA = 22, RE = 168, Mouth = Mouth.Open, Eyes = Eyes.Happy, Spread = 10 },
            1 => new Pose { Squash = 0.9f, Tilt = -5, Bob = -6, LA = 38, LE = -8, RA = 22, RE = 165, Mouth = Mouth.Open, Eyes = Eyes.Closed, Spread = 26 },
            2 => new Pose { Squash = 1.05f, Bob = 10, Tilt = 4, LA = 148, LE = 14, RA = 22, RE = 168, Mouth = Mouth.Wide, Eyes = Eyes.Happy, Spread = 4 },
            _ => new Pose { Lean = 11, LA = 18, LE = 70, RA = 96, RE = -4, Mouth = Mouth.Open, Eyes = Eyes.Wide, Spread = 10 },
        };
        if (frame == 1)
        {
            // Follow-through: a little back towards rest, mouth closing.
            var rest = Idle(0);
            // Lean, bob and squash shrink towards neutral, and the upper arms move 15% of the way
            // to the first idle frame. For lane 0, Lean goes from -11 to -6.6 and LA from 100 to
            // 100 * 0.85 + 12 * 0.15 = 86.8; elbows, tilt, spread and eyes stay as they were.
            p = p with
            {
                Lean = p.Lean * 0.6f, Bob = p.Bob * 0.5f, Squash = 1 + (p.Squash - 1) * 0.5f,
                LA = p.LA * 0.85f + rest.LA * 0.15f, RA = p.RA * 0.85f + rest.RA * 0.15f,
                Mouth = Mouth.O,
            };
        }
        return p;
    }

    public static Pose Hold(int lane, int frame)
    {
        // The two frames lie on either side of the sing pose and alternate as a sway. In lane 0,
        // Lean is -9.5 then -12.5 and LA is 103 then 97, while RA moves the other way, 20 then 24.
        var p = Sing(lane, 0);
        float w = frame == 0 ? 1 : -1;
        return p with
        {
            Lean = p.Lean + 1.5f * w, Bob = p.Bob + 2.5f * w,
            LA = p.LA + 3 * w, RA = p.RA - 2 * w,
            Eyes = Eyes.Closed, Mouth = frame == 0 ? Mouth.Wide : Mouth.Open,
        };
    }

    public static Pose Miss(int lane)
    {
        // Starts from the sung pose so that a miss still hints at its lane through 40% of the lean
        // and the foot spread. LA is capped at 60 before halving, so the raised arms of lanes 0
        // and 2 both drop to 60 * 0.5 + 4 = 34, and lane 1 gets 23.
        var p = Sing(lane, 0);
        return p with
        {
            Lean = p.Lean * 0.4f, Bob = -8, Squash = 0.96f, Tilt = -4,
            LA = MathF.Min(p.LA, 60) * 0.5f + 4, LE = 10, RA = 18, RE = lane == 3 ? 20 : 120,
            Eyes = Eyes.Miss, Mouth = Mouth.Wobbly, Sweat = true, Blush = false,
        };
    }

    /// <summary>
    /// Both arms hang down with small elbow angles, which keeps hands and props away from the face
    /// and below the angle at which Draw would move a large prop. Losing takes precedence over
    /// talking for the mouth.
    /// </summary>
    public static Pose Portrait(bool losing, bool talking) => new()
    {
        LA = 8, LE = 6, RA = 8, RE = 6,
        Eyes = losing ? Eyes.Sad : Eyes.Open,
        Mouth = losing ? Mouth.Frown : talking ? Mouth.Open : Mouth.Grin,
        Sweat = losing,
        Tilt = losing ? -4 : 3,
    };

    // ---------- drawing ----------

    static float Rad(float deg) => deg * MathF.PI / 180;

    /// <summary>Sets the canvas so that the character's reference space (origin at the feet, y up, 500 = height) maps to a frame.</summary>
    public static void FrameTransform(SKCanvas c, CharDef d, int w, int h)
    {
        // A height of 2.5 gives k = 1, one pixel per reference unit; 2.75 gives 1.1. Moving to the
        // bottom centre comes before the scale so that the offset stays in pixels, and the
        // negative y scale makes up positive. The change is left on the canvas for the caller's
        // drawing.
        float k = d.Height * 200 / 500f;
        c.Translate(w / 2f, h);
        c.Scale(k, -k);
    }

    /// <summary>Draws the character in its reference space (y up).</summary>
    public static void Draw(SKCanvas c, CharDef d, Pose p)
    {
        // Big props are held out beside the head rather than in front of the face.
        if (d.Prop is not (PropKind.Mic or PropKind.RetroMic) && p.RE > 100) p = p with { RA = 58, RE = 122 };
        // The squash applies to every layer because this save surrounds them all. With Squash at
        // 0.9 the figure is 0.9 as tall and 1 + 0.1 * 0.6 = 1.06 as wide, and the feet stay on the
        // ground line because the origin lies there.
        c.Save();
        // Squash and stretch about the feet.
        c.Scale(1 + (1 - p.Squash) * 0.6f, p.Squash);

        // Floor-level layers that do not lean.
        DrawBackLayer(c, d, p);
        DrawLegs(c, d, p);
        // Comes after the legs to hide their tops, and before the torso, which covers the
        // waistband.
        if (d.Skirt || d.Robe) DrawSkirt(c, d, p);

        // Upper body: bob, then lean about the hips.
        c.Save();
        // Bob is applied before the rotation, so the hip pivot at height 120 rises and falls with
        // the body. Lean is negated because a positive turn in this y-up space is anticlockwise.
        c.Translate(0, p.Bob);
        c.RotateDegrees(-p.Lean, 0, 120);
        DrawUpperBack(c, d, p);
        DrawTorso(c, d, p);

        c.Save();
        // The head turns about the neck within the leaning body, so Tilt adds to Lean.
        c.RotateDegrees(-p.Tilt, 0, 250);
        DrawHead(c, d, p);
        c.Restore();

        // Arms follow the lean but not the head tilt, and are painted after the head so that a
        // raised hand or prop shows in front of the face.
        DrawArm(c, d, p, left: true);
        DrawArm(c, d, p, left: false);
        c.Restore();

        c.Restore();
    }

    // Elements behind everything: wings and cloaks hang from the shoulders but are drawn first.
    static void DrawBackLayer(SKCanvas c, CharDef d, Pose p)
    {
        if (d.Style == HairStyle.Hood)
        {
            // Moth wings.
            c.Save();
            c.Translate(0, p.Bob);
            c.RotateDegrees(-p.Lean * 0.6f, 0, 120);
            // Squash serves as the flap signal: idle frame 0 (0.965) lowers the upper wing points
            // by 6, frame 2 (1.01) lifts them by 8, and exactly 1 leaves them level.
            float flap = p.Squash < 1 ? -6 : p.Squash > 1 ? 8 : 0;
            // Multiplying x by s draws the same wing twice, mirrored; the loops in DrawLegs and
            // DrawFace work alike.
            for (int s = -1; s <= 1; s += 2)
            {
                using var wing = Gfx.Smooth(
                    s * 30, 230, s * 120, 330 + flap, s * 215, 340 + flap, s * 245, 270 + flap,
                    s * 200, 200, s * 150, 150, s * 210, 110, s * 185, 60, s * 110, 80, s * 40, 160);
                using var wp = Gfx.Linear(new SKPoint(0, 340), new SKPoint(s * 240, 80), Palette.Hex(0x5A3F91), Palette.Hex(0x2A1E4A));
                Gfx.Shape(c, wing, wp, 6);
                Gfx.Circle(c, s * 165, 270 + flap, 30, Palette.Hex(0xC9A8FF), 5);
                Gfx.Circle(c, s * 165, 270 + flap, 14, Palette.Hex(0xFFE27A), 4);
                Gfx.Circle(c, s * 150, 110, 18, Palette.Hex(0xC9A8FF), 4);
            }
            c.Restore();
        }
        if (d.Robe)
        {
            // Royal cloak from the shoulders to the floor.
            c.Save();
            // Half the bob and 40% of the lean let the heavy cloth trail the body while its hem
            // stays near the floor.
            c.Translate(0, p.Bob * 0.5f);
            c.RotateDegrees(-p.Lean * 0.4f, 0, 120);
            using var cloak = Gfx.Smooth(-70, 250, -120, 160, -150, 40, -120, 8, 0, 14, 120, 8, 150, 40, 120, 160, 70, 250, 0, 262);
            Gfx.Shape(c, cloak, Palette.Hex(0x8E1F3F), 6);
            using var lining = Gfx.Smooth(-60, 230, -98, 150, -118, 40, -90, 22, 0, 26, 90, 22, 118, 40, 98, 150, 60, 230, 0, 240);
            using (var f = Gfx.Fill(Palette.Hex(0xB83457))) c.DrawPath(lining, f);
            c.Restore();
        }
    }

    static void DrawLegs(SKCanvas c, CharDef d, Pose p)
    {
        float B = d.Build;
        for (int s = -1; s <= 1; s += 2)
        {
            // The hip end is fixed and only the foot takes Spread, so with Build 1 and Spread 26
            // the feet stand at -60 and 60. Bob is not used here: the body moves over planted
            // legs, and the torso, whose lower edge is near 110, hides the joint at 130.
            float hx = s * 28 * B, fx = s * (34 * B + p.Spread);
            using var leg = new SKPath();
            leg.MoveTo(hx, 130);
            leg.LineTo(fx, 30);
            // The square root of Build thickens limbs less than the body: 1.38 gives about 1.17.
            Gfx.Limb(c, leg, 38 * MathF.Sqrt(B), d.Legs);
            // Shoe.
            using var shoe = Gfx.Smooth(fx - 30 + s * 4, 6, fx + s * 10, 4, fx + 30 + s * 8, 14, fx + 22 + s * 8, 36, fx - 22, 38, fx - 32 + s * 4, 22);
            Gfx.Shape(c, shoe, d.Shoes, 5);
            using var sole = Gfx.Stroke(Palette.Shade(d.Shoes, -0.35f), 5);
            c.DrawLine(fx - 26 + s * 4, 9, fx + 28 + s * 8, 13, sole);
        }
    }

    static void DrawSkirt(SKCanvas c, CharDef d, Pose p)
    {
        float B = d.Build;
        c.Save();
        c.Translate(0, p.Bob * 0.7f);
        c.RotateDegrees(-p.Lean * 0.5f, 0, 120);
        float bottom = d.Robe ? 40 : 92, width = d.Robe ? 92 : 96;
        // The hem lies below the pivot at 120, so the rotation alone would carry it away from the
        // lean. For a skirt with Lean at -11 that is about 2.7 to the right, and a sway of -13.2
        // brings it left again with the body.
        float sway = p.Lean * 1.2f;
        using var skirt = Gfx.Smooth(-50 * B, 175, -width * B + sway, bottom + 8, -width * 0.5f * B + sway, bottom - 4, sway, bottom + 4,
            width * 0.5f * B + sway, bottom - 4, width * B + sway, bottom + 8, 50 * B, 175);
        using var paint = Gfx.Linear(new SKPoint(0, 175), new SKPoint(0, bottom), d.Robe ? d.Top : d.Accent, Palette.Shade(d.Robe ? d.Top : d.Accent, -0.2f));
        Gfx.Shape(c, skirt, paint, 5);
        using var hem = Gfx.Stroke(d.Robe ? d.Accent : Palette.Cream, 7);
        using var hemPath = new SKPath();
        hemPath.MoveTo(-width * 0.86f * B + sway, bottom + 16);
        hemPath.QuadTo(sway, bottom + 2, width * 0.86f * B + sway, bottom + 16);
        c.DrawPath(hemPath, hem);
        c.Restore();
    }

    /// <summary>
    /// Runs inside the bob and lean but outside the head tilt, so this hair keeps to the body while
    /// the head turns over it. Spiky, Bubble, Bob and Burly have nothing to draw here.
    /// </summary>
    static void DrawUpperBack(SKCanvas c, CharDef d, Pose p)
    {
        // Long hair behind the body, scarves.
        switch (d.Style)
        {
            case HairStyle.LongBow:
            {
                using var hair = Gfx.Smooth(-112, 380, -128, 290, -118, 215, -70, 196, 0, 210, 70, 196, 118, 215, 128, 290, 112, 380, 0, 450);
                Gfx.Shape(c, hair, Palette.Shade(d.Hair, -0.12f), 5);
                break;
            }
            case HairStyle.LongWavy:
            {
                using var hair = Gfx.Smooth(-112, 390, -142, 300, -128, 230, -150, 160, -110, 120, -60, 150, 0, 175, 60, 150, 110, 120, 150, 160, 128, 230, 142, 300, 112, 390, 0, 455);
                Gfx.Shape(c, hair, Palette.Shade(d.Hair, -0.15f), 5);
                break;
            }
            case HairStyle.Regal:
            {
                using var hair = Gfx.Smooth(-108, 380, -124, 290, -112, 210, -60, 200, 0, 215, 60, 200, 112, 210, 124, 290, 108, 380, 0, 450);
                Gfx.Shape(c, hair, Palette.Shade(d.Hair, -0.1f), 5);
                break;
            }
            case HairStyle.Hood:
            {
                using var hood = Gfx.Smooth(-122, 350, -118, 250, -60, 228, 0, 235, 60, 228, 118, 250, 122, 350, 90, 445, 0, 470, -90, 445);
                Gfx.Shape(c, hood, Palette.Shade(d.Top, -0.15f), 5);
                break;
            }
            case HairStyle.Windswept:
            {
                // Scarf tail flying behind.
                float f = p.Bob * 0.6f;
                // Only the free end takes f; the points near the neck stay put under the scarf, so
                // the tail seems to wave from the knot.
                using var tail = Gfx.Smooth(30, 262, 120, 276 + f, 200, 300 + f, 250, 286 + f, 205, 262 + f, 130, 244, 40, 236);
                Gfx.Shape(c, tail, d.Accent, 5);
                break;
            }
        }
    }

    static void DrawTorso(SKCanvas c, CharDef d, Pose p)
    {
        float B = d.Build;
        using var torso = Gfx.Smooth(-48 * B, 118, -56 * B, 180, -64 * B, 236, -40 * B, 258, 0, 262, 40 * B, 258, 64 * B, 236, 56 * B, 180, 48 * B, 118, 0, 110);
        using var paint = Gfx.Linear(new SKPoint(0, 262), new SKPoint(0, 110), Palette.Shade(d.Top, 0.08f), Palette.Shade(d.Top, -0.12f));
        Gfx.Shape(c, torso, paint, 6);
        c.Save();
        // Clothing details are cut to the torso outline, which lets belts, ribbons and vest panels
        // be plain rectangles wider than the body. Fixed-size details therefore also suit a
        // different Build, as long as they reach past its edge.
        c.ClipPath(torso);
        switch (d.Style)
        {
            case HairStyle.Spiky:
            {
                // Hoodie: pocket and strings.
                using var pocket = Gfx.Smooth(-34, 130, -30, 172, 30, 172, 34, 130);
                Gfx.Shape(c, pocket, Palette.Shade(d.Top, -0.1f), 4);
                using var str = Gfx.Stroke(Palette.Cream, 5);
                c.DrawLine(-14, 250, -16, 205, str);
                c.DrawLine(14, 250, 16, 205, str);
                Gfx.Circle(c, -16, 203, 5, d.Accent, 3);
                Gfx.Circle(c, 16, 203, 5, d.Accent, 3);
                break;
            }
            case HairStyle.Bubble:
            {
                // Jumpsuit with chest panel.
                using var zip = Gfx.Stroke(d.Accent, 6);
                c.DrawLine(0, 255, 0, 118, zip);
                Gfx.RoundRect(c, new SKRect(14, 190, 44, 220), 6, Palette.Hex(0x2FD6C3), 4);
                Gfx.Circle(c, 29, 205, 5, SKColors.White, 0);
                using var belt = Gfx.Fill(Palette.Shade(d.Legs, -0.1f));
                c.DrawRect(-80, 124, 160, 18, belt);
                break;
            }
            case HairStyle.Burly:
            {
                // Apron and belt.
                using var apron = Gfx.Smooth(-40, 110, -44, 200, 0, 214, 44, 200, 40, 110);
                Gfx.Shape(c, apron, Palette.Hex(0x5B3B2A), 5);
                using var belt = Gfx.Fill(Palette.Hex(0x2A211D));
                c.DrawRect(-100, 128, 200, 18, belt);
                Gfx.RoundRect(c, new SKRect(-12, 124, 12, 150), 4, d.Accent, 4);
                break;
            }
            case HairStyle.Regal:
            {
                using var trim = Gfx.Stroke(d.Accent, 10);
                c.DrawLine(0, 262, 0, 110, trim);
                for (int i = 0; i < 3; i++) Gfx.Circle(c, 0, 230 - i * 34, 6, Palette.Cream, 3);
                break;
            }
            case HairStyle.Bob:
            {
                // Coat lapels and buttons.
                using var lap = Gfx.Fill(Palette.Shade(d.Top, 0.18f));
                using var l1 = Gfx.Poly(-40, 262, 0, 200, -12, 262);
                using var l2 = Gfx.Poly(40, 262, 0, 200, 12, 262);
                c.DrawPath(l1, lap);
                c.DrawPath(l2, lap);
                for (int i = 0; i < 2; i++) Gfx.Circle(c, 0, 178 - i * 34, 6, d.Accent, 3);
                break;
            }
            case HairStyle.Hood:
            {
                using var sash = Gfx.Stroke(d.Accent, 8);
                c.DrawLine(-60, 250, 60, 130, sash);
                Gfx.Circle(c, 0, 190, 12, Palette.Hex(0xFFE27A), 4);
                break;
            }
            case HairStyle.Windswept:
            {
                // Vest over a shirt.
                using var vest = Gfx.Fill(Palette.Hex(0x3D6E8F));
                // Panels cover x from -90 to -40 and from 40 to 90, leaving 80 units of shirt
                // between them.
                c.DrawRect(-90, 100, 50, 170, vest);
                c.DrawRect(40, 100, 50, 170, vest);
                using var pocketS = Gfx.Stroke(Palette.Ink, 4);
                c.DrawLine(-46, 160, -60, 160, pocketS);
                break;
            }
            // Reached by LongBow and LongWavy, the two styles without a case above.
            default:
            {
                // Dresses: a waist ribbon and a collar.
                using var ribbon = Gfx.Fill(d.Accent);
                c.DrawRect(-90, 160, 180, 18, ribbon);
                using var collar = Gfx.Smooth(-34, 258, -18, 236, 0, 244, 18, 236, 34, 258, 0, 266);
                Gfx.Shape(c, collar, Palette.Cream, 4);
                break;
            }
        }
        // Ends the clip before the neckwear, which overhangs the torso; the ruff, for instance,
        // rises to 278 over a torso top of 262. The head is drawn later and overlaps it.
        c.Restore();
        // Neck scarf / collars on top of the torso.
        if (d.Style == HairStyle.Windswept)
        {
            using var scarf = Gfx.Smooth(-52, 262, -40, 240, 0, 234, 40, 240, 52, 262, 0, 272);
            Gfx.Shape(c, scarf, d.Accent, 5);
        }
        if (d.Style == HairStyle.Bubble)
        {
            Gfx.RoundRect(c, new SKRect(-54, 244, 54, 270), 12, Palette.Hex(0xC9CFDD), 5);
        }
        if (d.Style == HairStyle.Regal)
        {
            using var ruff = Gfx.Smooth(-70, 258, -50, 236, 0, 246, 50, 236, 70, 258, 0, 278);
            Gfx.Shape(c, ruff, Palette.Cream, 5);
        }
    }

    static (SKPoint shoulder, SKPoint elbow, SKPoint hand, SKPoint dir) ArmPoints(CharDef d, Pose p, bool left)
    {
        float s = left ? -1 : 1;
        var sh = new SKPoint(s * 58 * d.Build, 232);
        // a1 is the upper arm and a2 the forearm, both measured from straight down and opened
        // outwards on either side. For Build 1 and the default right arm of 28 and 150, the elbow
        // is near (92, 168) and the hand near (94, 232), back at shoulder height.
        float a1 = Rad(p.Pick(left, true)), a2 = Rad(p.Pick(left, true) + p.Pick(left, false));
        float up = 72 * MathF.Sqrt(d.Build), fo = 64 * MathF.Sqrt(d.Build);
        var el = new SKPoint(sh.X + s * MathF.Sin(a1) * up, sh.Y - MathF.Cos(a1) * up);
        var dir = new SKPoint(s * MathF.Sin(a2), -MathF.Cos(a2));
        var hand = new SKPoint(el.X + dir.X * fo, el.Y + dir.Y * fo);
        return (sh, el, hand, dir);
    }

    /// <summary>
    /// Reads the shoulder angle when upper is true and the elbow angle otherwise.
    /// </summary>
    static float Pick(this Pose p, bool left, bool upper) => left ? (upper ? p.LA : p.LE) : (upper ? p.RA : p.RE);

    static void DrawArm(SKCanvas c, CharDef d, Pose p, bool left)
    {
        var (sh, el, hand, dir) = ArmPoints(d, p, left);
        using var arm = new SKPath();
        arm.MoveTo(sh);
        arm.LineTo(el);
        arm.LineTo(hand);
        SKColor sleeve = d.Style switch
        {
            HairStyle.Windswept => d.Top,
            HairStyle.Burly => d.Skin,
            _ => Palette.Shade(d.Top, -0.05f),
        };
        float w = 30 * MathF.Sqrt(d.Build);
        // The prop is held by the right arm only. Its first pass goes under the arm and hand so
        // that the hand seems to grip it, and the second pass adds parts that belong in front.
        if (!left) DrawProp(c, d, hand, dir, behind: true);
        Gfx.Limb(c, arm, w, sleeve);
        if (d.Style == HairStyle.Burly)
        {
            // Rolled sleeve on the upper arm.
            using var cuff = new SKPath();
            // Covers the first 45% of the upper arm, and is 4 wider than the bare arm beneath so
            // that the skin limb does not show at the sides.
            cuff.MoveTo(sh);
            cuff.LineTo(new SKPoint(sh.X + (el.X - sh.X) * 0.45f, sh.Y + (el.Y - sh.Y) * 0.45f));
            Gfx.Limb(c, cuff, w + 4, d.Top);
        }
        Gfx.Circle(c, hand.X, hand.Y, 17 * MathF.Sqrt(d.Build), d.Skin, 5);
        if (!left) DrawProp(c, d, hand, dir, behind: false);
    }

    static void DrawProp(SKCanvas c, CharDef d, SKPoint hand, SKPoint dir, bool behind)
    {
        float ang = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI; // along the forearm
        c.Save();
        c.Translate(hand.X, hand.Y);
        // A forearm pointing straight up has an angle of 90 and needs no turn; one pointing right
        // has 0 and turns by -90. Every prop can then be drawn upright with the hand at the
        // origin.
        c.RotateDegrees(ang - 90); // local +y now points along the forearm
        // The guards pick the pass. A kind with a single guarded case matches nothing in its other
        // pass and paints nothing; for the two microphones the guarded case handles the back, and
        // the plain one after it is left with the front.
        switch (d.Prop)
        {
            case PropKind.Mic when behind:
            {
                Gfx.RoundRect(c, new SKRect(-8, -30, 8, 40), 7, Palette.Hex(0x3A3F58), 4);
                break;
            }
            case PropKind.Mic:
            {
                Gfx.Circle(c, 0, 52, 20, Palette.Hex(0xC9D1E6), 5);
                using var grid = Gfx.Stroke(Palette.Hex(0x7F89A6), 3);
                c.DrawLine(-14, 52, 14, 52, grid);
                c.DrawLine(0, 38, 0, 66, grid);
                Gfx.RoundRect(c, new SKRect(-11, 30, 11, 38), 3, Palette.Gold, 3);
                break;
            }
            case PropKind.RetroMic when behind:
                Gfx.RoundRect(c, new SKRect(-7, -26, 7, 40), 6, Palette.Hex(0x3A3F58), 4);
                break;
            case PropKind.RetroMic:
            {
                Gfx.RoundRect(c, new SKRect(-17, 34, 17, 84), 16, d.PropColor, 5);
                using var slot = Gfx.Stroke(Palette.Shade(d.PropColor, -0.4f), 3);
                for (int i = 0; i < 3; i++) c.DrawLine(-10, 48 + i * 11, 10, 48 + i * 11, slot);
                Gfx.Circle(c, 0, 96, 7, Palette.Hex(0x2FD6C3), 3);
                break;
            }
            // Painted in the front pass only, so it lies over the hand. Its five jingles sit on
            // the rim at 18, 90, 162, 234 and 306 degrees.
            case PropKind.Tambourine when !behind:
            {
                Gfx.Circle(c, 0, 40, 36, Palette.Cream, 6);
                using var ring = Gfx.Stroke(d.PropColor, 10);
                c.DrawCircle(0, 40, 36, ring);
                for (int i = 0; i < 5; i++)
                {
                    float a = Rad(i * 72 + 18);
                    Gfx.Circle(c, 36 * MathF.Cos(a), 40 + 36 * MathF.Sin(a), 8, Palette.Hex(0xE6E9F2), 3);
                }
                break;
            }
            case PropKind.Fan when behind:
            {
                // An opened folding fan: a half disc of ribs.
                using var fan = new SKPath();
                fan.MoveTo(0, 0);
                // The sweep from 20 to 160 degrees is centred on 90, the forearm's direction.
                // Without a forced move, the arc is joined by a line to the point at the origin,
                // which forms the sides of the fan.
                fan.ArcTo(new SKRect(-80, -80, 80, 80), 20, 140, false);
                fan.Close();
                c.Save();
                c.Translate(0, 6);
                c.Scale(0.8f);
                Gfx.Shape(c, fan, d.PropColor, 5);
                using var rib = Gfx.Stroke(Palette.Gold, 3);
                for (int i = 0; i <= 6; i++)
                {
                    // Seven ribs divide the 140 degrees into six steps of about 23.3.
                    float a = Rad(20 + i * 140f / 6);
                    c.DrawLine(0, 0, 76 * MathF.Cos(a), 76 * MathF.Sin(a), rib);
                }
                using var edge = Gfx.Stroke(Palette.Gold, 7, SKStrokeCap.Butt);
                c.DrawArc(new SKRect(-70, -70, 70, 70), 22, 136, false, edge);
                c.Restore();
                break;
            }
            case PropKind.Quill when behind:
            {
                using var feather = Gfx.Smooth(0, -18, 16, 40, 14, 100, 0, 140, -14, 100, -16, 40);
                using var fp = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, 140), Palette.Cream, d.PropColor);
                Gfx.Shape(c, feather, fp, 5);
                using var spine = Gfx.Stroke(Palette.Shade(d.PropColor, -0.35f), 3);
                c.DrawLine(0, -16, 2, 130, spine);
                break;
            }
            case PropKind.Hammer when behind:
            {
                Gfx.RoundRect(c, new SKRect(-8, -30, 8, 110), 6, Palette.Hex(0x7A4A2E), 4);
                Gfx.RoundRect(c, new SKRect(-44, 96, 44, 140), 10, d.PropColor, 5);
                using var band = Gfx.Fill(Palette.Shade(d.PropColor, -0.3f));
                c.DrawRect(-44, 112, 88, 10, band);
                break;
            }
            case PropKind.Lantern when behind:
            {
                Gfx.RoundRect(c, new SKRect(-5, -10, 5, 60), 4, Palette.Hex(0x2A211D), 3);
                // The glow lies beneath the glass and caps, so only the halo around them shows.
                Gfx.Glow(c, 0, 88, 70, Palette.A(d.PropColor, 0.55f));
                Gfx.RoundRect(c, new SKRect(-24, 64, 24, 112), 12, d.PropColor, 5);
                Gfx.RoundRect(c, new SKRect(-18, 104, 18, 118), 4, Palette.Hex(0x3A2B5E), 4);
                Gfx.RoundRect(c, new SKRect(-18, 58, 18, 70), 4, Palette.Hex(0x3A2B5E), 4);
                break;
            }
            case PropKind.Pinwheel when behind:
            {
                Gfx.RoundRect(c, new SKRect(-5, -20, 5, 100), 4, Palette.Hex(0xE9E2D0), 3);
                SKColor[] cols = { d.PropColor, Palette.Hex(0xFFCE54), Palette.Hex(0x2FA36B), Palette.Hex(0x3FB6F2) };
                for (int i = 0; i < 4; i++)
                {
                    c.Save();
                    c.Translate(0, 104);
                    c.RotateDegrees(i * 90 + 15);
                    using var blade = Gfx.Smooth(0, 0, 40, 8, 48, 40, 8, 12);
                    Gfx.Shape(c, blade, cols[i], 4);
                    c.Restore();
                }
                Gfx.Circle(c, 0, 104, 7, Palette.Cream, 3);
                break;
            }
            case PropKind.Staff when behind:
            {
                // The shaft runs on both sides of the hand, from -110 to 150, and its star sits
                // just above the upper end.
                Gfx.RoundRect(c, new SKRect(-7, -110, 7, 150), 6, Palette.Hex(0xB8892E), 4);
                using var star = Gfx.SoftStar(0, 172, 34, 15, 5, 90);
                Gfx.Glow(c, 0, 172, 70, Palette.A(Palette.Gold, 0.45f));
                Gfx.Shape(c, star, Palette.Gold, 5);
                break;
            }
        }
        c.Restore();
    }

    static void DrawHead(SKCanvas c, CharDef d, Pose p)
    {
        // Centre height of the face, handed to DrawFace and DrawHairFront. DrawBeard has its
        // heights written out for 350, so the two must change together.
        const float cy = 350;
        // Ears.
        if (d.Style != HairStyle.Hood)
        {
            Gfx.Ellipse(c, -100, cy - 8, 16, 22, d.Skin, 5);
            Gfx.Ellipse(c, 100, cy - 8, 16, 22, d.Skin, 5);
        }
        using (var head = Gfx.Smooth(-104, cy + 10, -90, cy + 70, 0, cy + 100, 90, cy + 70, 104, cy + 10, 84, cy - 58, 0, cy - 92, -84, cy - 58))
        {
            using var hp = Gfx.Radial(new SKPoint(-20, cy + 30), 150, Palette.Shade(d.Skin, 0.12f), d.Skin, Palette.Shade(d.Skin, -0.08f));
            Gfx.Shape(c, head, hp, 6);
        }
        // The beard comes before the face so that the mouth shows on top of it; hair and headgear
        // come last and cover the forehead.
        if (d.Style == HairStyle.Burly) DrawBeard(c, d);
        DrawFace(c, d, p, cy);
        DrawHairFront(c, d, p, cy);
    }

    static void DrawBeard(SKCanvas c, CharDef d)
    {
        using var beard = Gfx.Smooth(-104, 352, -100, 290, -60, 232, 0, 212, 60, 232, 100, 290, 104, 352, 70, 320, 0, 300, -70, 320);
        Gfx.Shape(c, beard, d.Hair, 6);
        using var tache = Gfx.Smooth(-50, 318, -20, 330, 0, 322, 20, 330, 50, 318, 20, 304, 0, 310, -20, 304);
        Gfx.Shape(c, tache, Palette.Shade(d.Hair, -0.15f), 4);
    }

    static void DrawFace(SKCanvas c, CharDef d, Pose p, float cy)
    {
        float ey = cy - 4, ex = 38;
        bool beard = d.Style == HairStyle.Burly;
        if (p.Blush)
        {
            using var blush = Gfx.Fill(Palette.A(Palette.Hex(0xFF6F91), 0.35f));
            c.DrawOval(new SKRect(-80, ey - 44, -48, ey - 28), blush);
            c.DrawOval(new SKRect(48, ey - 44, 80, ey - 28), blush);
        }
        using var ink = Gfx.Stroke(Palette.Ink, 6);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * ex;
            switch (p.Eyes)
            {
                case Eyes.Open:
                case Eyes.Wide:
                case Eyes.Sad:
                {
                    // Wide eyes have a larger white but a smaller iris, 10 against 13, which gives
                    // the startled look.
                    float ry = p.Eyes == Eyes.Wide ? 25 : 22, rx = p.Eyes == Eyes.Wide ? 19 : 17;
                    Gfx.Ellipse(c, x, ey, rx, ry, SKColors.White, 5);
                    float ir = p.Eyes == Eyes.Wide ? 10 : 13;
                    using (var iris = Gfx.Linear(new SKPoint(0, ey + 14), new SKPoint(0, ey - 16), Palette.Shade(d.Eye, -0.3f), Palette.Shade(d.Eye, 0.2f)))
                        c.DrawOval(new SKRect(x - ir + 1, ey - ir * 1.2f - 3, x + ir + 1, ey + ir * 1.2f - 3), iris);
                    using (var pupil = Gfx.Fill(Palette.Ink)) c.DrawCircle(x + 1, ey - 3, ir * 0.5f, pupil);
                    using (var hl = Gfx.Fill(SKColors.White))
                    {
                        // Highlights keep the same offset in both eyes instead of being mirrored,
                        // as light from one side would.
                        c.DrawCircle(x + 6, ey + 6, 5, hl);
                        c.DrawCircle(x - 4, ey - 10, 2.5f, hl);
                    }
                    if (p.Eyes == Eyes.Sad)
                    {
                        // Heavy lid.
                        using var lid = Gfx.Fill(d.Skin);
                        // Paints skin over the top of the eye down to a slanted edge. The
                        // conditions swap its two heights so that the slant is mirrored: 4 above
                        // the centre next to the nose and 12 at the outer end.
                        using var lidPath = Gfx.Poly(x - 22, ey + 26, x + 22, ey + 26, x + 22, ey + (s > 0 ? 12 : 4), x - 22, ey + (s > 0 ? 4 : 12));
                        c.DrawPath(lidPath, lid);
                        c.DrawLine(x - 18, ey + (s > 0 ? 6 : 12), x + 18, ey + (s > 0 ? 12 : 6), ink);
                    }
                    break;
                }
                case Eyes.Happy:
                {
                    using var arc = new SKPath();
                    arc.MoveTo(x - 16, ey - 4);
                    // With y up, a control point above the ends bows the line upwards; Closed has
                    // it below and bows down.
                    arc.QuadTo(x, ey + 22, x + 16, ey - 4);
                    c.DrawPath(arc, ink);
                    break;
                }
                case Eyes.Closed:
                {
                    using var arc = new SKPath();
                    arc.MoveTo(x - 17, ey + 4);
                    arc.QuadTo(x, ey - 12, x + 17, ey + 4);
                    c.DrawPath(arc, ink);
                    c.DrawLine(x + s * 15, ey + 2, x + s * 22, ey + 8, ink);
                    break;
                }
                case Eyes.Miss:
                {
                    // > < squeeze.
                    using var m = new SKPath();
                    m.MoveTo(x - s * 14, ey + 14);
                    m.LineTo(x + s * 12, ey);
                    m.LineTo(x - s * 14, ey - 14);
                    c.DrawPath(m, ink);
                    break;
                }
            }
            // Brows.
            float by = ey + 34;
            using var brow = Gfx.Stroke(Palette.Shade(d.Hair, -0.45f), 6);
            // Expression comes before style: Sad, Miss and Wide draw brows on every singer, while
            // Hood, Bob and LongBow have none in the other expressions.
            if (p.Eyes == Eyes.Sad || p.Eyes == Eyes.Miss) c.DrawLine(x - s * 14, by + 2, x + s * 14, by - 6, brow);
            else if (p.Eyes == Eyes.Wide) c.DrawLine(x - s * 12, by + 6, x + s * 14, by + 2, brow);
            else if (d.Style != HairStyle.Hood && d.Style != HairStyle.Bob && d.Style != HairStyle.LongBow) c.DrawLine(x - s * 12, by, x + s * 14, by + 3, brow);
        }

        // 302 normally and 298 under Burly's moustache, whose lowest points are at 304.
        float my = beard ? cy - 52 : cy - 48;
        using var mouthInk = Gfx.Stroke(Palette.Ink, 5);
        SKColor inside = Palette.Hex(0x7A1E3A);
        switch (p.Mouth)
        {
            case Mouth.Smile:
            {
                using var m = new SKPath();
                m.MoveTo(-16, my + 4);
                m.QuadTo(0, my - 10, 16, my + 4);
                c.DrawPath(m, mouthInk);
                break;
            }
            case Mouth.Grin:
            {
                using var m = new SKPath();
                m.MoveTo(-22, my + 6);
                // The first curve has its control point level with its ends and so is a straight
                // upper lip; the second returns below it and sags to my - 10 in the middle.
                m.QuadTo(0, my + 6, 22, my + 6);
                m.QuadTo(0, my - 26, -22, my + 6);
                m.Close();
                Gfx.Shape(c, m, inside, 5);
                using var teeth = Gfx.Fill(SKColors.White);
                c.DrawRect(-16, my, 32, 5, teeth);
                break;
            }
            case Mouth.Open:
            case Mouth.Wide:
            case Mouth.O:
            {
                float rx = p.Mouth == Mouth.Wide ? 22 : p.Mouth == Mouth.O ? 10 : 17;
                float ry = p.Mouth == Mouth.Wide ? 24 : p.Mouth == Mouth.O ? 11 : 17;
                using var m = new SKPath();
                // The opening hangs lower than it rises: for Wide, 24 below my and 19.2 above.
                m.AddOval(new SKRect(-rx, my - ry, rx, my + ry * 0.8f));
                Gfx.Shape(c, m, inside, 5);
                // The small O has no room for a tongue; in the others the clip keeps the oval
                // inside the lips.
                if (p.Mouth != Mouth.O)
                {
                    c.Save();
                    c.ClipPath(m);
                    using var tongue = Gfx.Fill(Palette.Hex(0xFF7A93));
                    c.DrawOval(new SKRect(-rx * 0.7f, my - ry - 6, rx * 0.7f, my - ry * 0.3f), tongue);
                    c.Restore();
                }
                break;
            }
            case Mouth.Frown:
            {
                using var m = new SKPath();
                m.MoveTo(-16, my - 6);
                m.QuadTo(0, my + 10, 16, my - 6);
                c.DrawPath(m, mouthInk);
                break;
            }
            case Mouth.Wobbly:
            {
                using var m = new SKPath();
                m.MoveTo(-22, my);
                m.CubicTo(-14, my + 9, -8, my + 9, 0, my);
                m.CubicTo(8, my - 9, 14, my - 9, 22, my);
                c.DrawPath(m, mouthInk);
                break;
            }
        }
        if (p.Sweat)
        {
            using var drop = Gfx.Smooth(84, cy + 62, 94, cy + 34, 90, cy + 20, 78, cy + 20, 74, cy + 34);
            Gfx.Shape(c, drop, Palette.Hex(0x8FD6FF), 4);
        }
    }

    /// <summary>
    /// Painted last within the head, so hair and hats lie over the face. The long contours run
    /// along the outside of the hair and come back along the fringe, which leaves the face open.
    /// </summary>
    static void DrawHairFront(SKCanvas c, CharDef d, Pose p, float cy)
    {
        SKColor hair = d.Hair, dark = Palette.Shade(d.Hair, -0.2f);
        switch (d.Style)
        {
            case HairStyle.Spiky:
            {
                using var h = Gfx.Poly(-108, cy + 10, -118, cy + 70, -96, cy + 84, -104, cy + 118, -62, cy + 108, -48, cy + 140, -12, cy + 114,
                    18, cy + 146, 40, cy + 112, 84, cy + 126, 82, cy + 92, 118, cy + 80, 108, cy + 30, 96, cy + 40,
                    78, cy + 42, 58, cy + 66, 40, cy + 38, 10, cy + 58, -10, cy + 36, -40, cy + 58, -62, cy + 34, -84, cy + 46, -96, cy + 20);
                // The same corner effect goes on fill and outline; if only one had it, the colour
                // and the ink line would part at the spikes. Windswept hair and the crown repeat
                // the method.
                using var soft = SKPathEffect.CreateCorner(6);
                using var hp = Gfx.Linear(new SKPoint(0, cy + 140), new SKPoint(0, cy + 30), Palette.Shade(hair, 0.15f), hair);
                hp.PathEffect = soft;
                c.DrawPath(h, hp);
                using var o = Gfx.Stroke(Palette.Ink, 6);
                o.PathEffect = soft;
                c.DrawPath(h, o);
                // Headphones.
                using var band = Gfx.Stroke(Palette.Ink, 22);
                using var bandFill = Gfx.Stroke(d.Accent, 12);
                using var bandPath = new SKPath();
                bandPath.MoveTo(-108, cy + 4);
                bandPath.CubicTo(-112, cy + 150, 112, cy + 150, 108, cy + 4);
                // Two strokes on one path: 22 of ink under 12 of colour leave a 5-unit outline on
                // each side. The ear cups that follow cover the ends of the band.
                c.DrawPath(bandPath, band);
                c.DrawPath(bandPath, bandFill);
                Gfx.RoundRect(c, new SKRect(-130, cy - 30, -96, cy + 30), 14, d.Accent, 5);
                Gfx.RoundRect(c, new SKRect(96, cy - 30, 130, cy + 30), 14, d.Accent, 5);
                Gfx.RoundRect(c, new SKRect(-124, cy - 18, -108, cy + 18), 6, Palette.Hex(0x2B3A8C), 0);
                Gfx.RoundRect(c, new SKRect(108, cy - 18, 124, cy + 18), 6, Palette.Hex(0x2B3A8C), 0);
                break;
            }
            case HairStyle.LongBow:
            {
                using var h = Gfx.Smooth(-110, cy - 60, -114, cy + 20, -96, cy + 84, -40, cy + 112, 30, cy + 112, 96, cy + 84, 114, cy + 20, 110, cy - 60,
                    92, cy - 40, 84, cy + 28, 40, cy + 38, 10, cy + 56, -20, cy + 36, -60, cy + 42, -84, cy + 28, -92, cy - 40);
                Gfx.Shape(c, h, hair, 6);
                using var shine = Gfx.Stroke(Palette.A(SKColors.White, 0.55f), 7);
                c.DrawArc(new SKRect(-70, cy + 40, 40, cy + 104), 200, 50, false, shine);
                // Bow.
                c.Save();
                // Moving the origin to the knot lets both loops be written as mirror images and
                // tilted together.
                c.Translate(58, cy + 96);
                c.RotateDegrees(-18);
                using var l = Gfx.Smooth(0, 0, -46, 30, -60, 2, -44, -26);
                using var r = Gfx.Smooth(0, 0, 46, 30, 60, 2, 44, -26);
                Gfx.Shape(c, l, d.Accent, 5);
                Gfx.Shape(c, r, d.Accent, 5);
                Gfx.Circle(c, 0, 0, 13, Palette.Shade(d.Accent, 0.2f), 5);
                c.Restore();
                break;
            }
            case HairStyle.LongWavy:
            {
                using var h = Gfx.Smooth(-112, cy - 40, -118, cy + 40, -80, cy + 100, 0, cy + 114, 80, cy + 100, 116, cy + 40, 112, cy - 50,
                    96, cy - 10, 90, cy + 44, 50, cy + 60, -10, cy + 44, -50, cy + 24, -88, cy + 20, -96, cy - 30);
                using var hp = Gfx.Linear(new SKPoint(0, cy + 114), new SKPoint(0, cy - 40), Palette.Shade(hair, 0.15f), hair);
                Gfx.Shape(c, h, hp, 6);
                // Flower.
                c.Save();
                c.Translate(-84, cy + 72);
                for (int i = 0; i < 5; i++)
                {
                    c.Save();
                    c.RotateDegrees(i * 72);
                    Gfx.Ellipse(c, 0, 20, 13, 20, Palette.Hex(0xFFB3C7), 4);
                    c.Restore();
                }
                // Goes on after the petals, whose inner ends meet at this point.
                Gfx.Circle(c, 0, 0, 11, Palette.Gold, 4);
                c.Restore();
                break;
            }
            case HairStyle.Bubble:
            {
                using var h = Gfx.Smooth(-104, cy + 20, -80, cy + 88, 0, cy + 104, 80, cy + 88, 104, cy + 20, 70, cy + 50, 20, cy + 64, -40, cy + 52);
                Gfx.Shape(c, h, hair, 6);
                // Glass dome.
                using var dome = new SKPath();
                // The dome is translucent and drawn over the finished head. Opacity grows from
                // 0.04 at the bright spot to 0.34 at the outer stop, so the face stays readable
                // and the rim looks curved.
                dome.AddCircle(0, cy + 8, 138);
                using var glass = Gfx.Radial(new SKPoint(-40, cy + 60), 170, Palette.A(SKColors.White, 0.04f), Palette.A(Palette.Main, 0.1f), Palette.A(Palette.Main, 0.34f));
                c.DrawPath(dome, glass);
                using var rim = Gfx.Stroke(Palette.A(Palette.Ink, 0.9f), 6);
                c.DrawPath(dome, rim);
                using var glint = Gfx.Stroke(Palette.A(SKColors.White, 0.85f), 10);
                c.DrawArc(new SKRect(-118, cy - 110, 118, cy + 126), 200, 40, false, glint);
                // Antenna.
                using var ant = Gfx.Stroke(Palette.Ink, 6);
                c.DrawLine(40, cy + 136, 62, cy + 184, ant);
                Gfx.Circle(c, 64, cy + 190, 13, Palette.Hex(0xFF8A3D), 5);
                break;
            }
            case HairStyle.Bob:
            {
                using var h = Gfx.Smooth(-112, cy - 62, -118, cy + 20, -96, cy + 90, 0, cy + 112, 96, cy + 90, 118, cy + 20, 112, cy - 62,
                    84, cy - 66, 86, cy + 30, 0, cy + 40, -86, cy + 30, -84, cy - 66);
                Gfx.Shape(c, h, hair, 6);
                using var fringe = Gfx.Stroke(dark, 4);
                // Five strands, 26 apart from x = -52 to 52, each leaning 4 to the right.
                for (int i = -2; i <= 2; i++) c.DrawLine(i * 26, cy + 42, i * 26 + 4, cy + 70, fringe);
                // Beret.
                c.Save();
                c.Translate(16, cy + 106);
                c.RotateDegrees(-12);
                using var beret = Gfx.Smooth(-108, 0, -60, 34, 20, 44, 100, 24, 112, -2, 0, -12);
                Gfx.Shape(c, beret, d.Accent, 6);
                Gfx.RoundRect(c, new SKRect(-6, 40, 6, 60), 4, Palette.Shade(d.Accent, -0.3f), 4);
                c.Restore();
                break;
            }
            case HairStyle.Burly:
            {
                // Horned helmet.
                for (int s = -1; s <= 1; s += 2)
                {
                    // The roots start inside the area of the helmet, which is drawn next and hides
                    // them.
                    using var horn = Gfx.Smooth(s * 70, cy + 70, s * 118, cy + 92, s * 150, cy + 150, s * 132, cy + 128, s * 104, cy + 108, s * 60, cy + 96);
                    Gfx.Shape(c, horn, Palette.Cream, 5);
                }
                using var helm = Gfx.Smooth(-106, cy + 44, -80, cy + 100, 0, cy + 116, 80, cy + 100, 106, cy + 44, 0, cy + 40);
                Gfx.Shape(c, helm, Palette.Hex(0x8A8F9E), 6);
                using var band = Gfx.Fill(Palette.Hex(0x5F6473));
                Gfx.RoundRect(c, new SKRect(-110, cy + 34, 110, cy + 56), 8, Palette.Hex(0x6B7080), 5);
                for (int i = -2; i <= 2; i++) Gfx.Circle(c, i * 40, cy + 45, 5, Palette.Gold, 2);
                break;
            }
            case HairStyle.Hood:
            {
                // Drawn before the hood so that its rim covers the upper ends of the bangs.
                using var bangs = Gfx.Smooth(-80, cy + 50, -60, cy + 20, -30, cy + 38, 0, cy + 14, 30, cy + 40, 62, cy + 18, 80, cy + 50, 0, cy + 80);
                Gfx.Shape(c, bangs, hair, 5);
                using var hood = Gfx.Smooth(-126, cy - 10, -120, cy + 70, -70, cy + 118, 0, cy + 132, 70, cy + 118, 120, cy + 70, 126, cy - 10, 104, cy - 4, 96, cy + 56, 50, cy + 80, 0, cy + 60, -50, cy + 80, -96, cy + 56, -104, cy - 4);
                Gfx.Shape(c, hood, d.Top, 6);
                // Feathery antennae.
                for (int s = -1; s <= 1; s += 2)
                {
                    using var a = new SKPath();
                    // The antennae start just inside the hood's top edge, so they have to be drawn
                    // after it.
                    a.MoveTo(s * 30, cy + 126);
                    a.CubicTo(s * 40, cy + 190, s * 90, cy + 210, s * 120, cy + 190);
                    using var ap = Gfx.Stroke(Palette.Ink, 7);
                    c.DrawPath(a, ap);
                    using var feather = Gfx.Smooth(s * 122, cy + 192, s * 104, cy + 214, s * 78, cy + 210, s * 100, cy + 196);
                    Gfx.Shape(c, feather, d.Accent, 4);
                }
                break;
            }
            case HairStyle.Windswept:
            {
                // The spikes reach x = 160 on the right but only -106 on the left, the same
                // direction as the scarf tail in DrawUpperBack.
                using var h = Gfx.Poly(-106, cy + 10, -104, cy + 70, -70, cy + 108, -10, cy + 124, 60, cy + 118, 130, cy + 120, 104, cy + 96,
                    160, cy + 86, 116, cy + 62, 150, cy + 40, 104, cy + 30, 90, cy + 56, 40, cy + 54, 0, cy + 66, -40, cy + 50, -80, cy + 56, -96, cy + 20);
                using var soft = SKPathEffect.CreateCorner(8);
                using var hp = Gfx.Fill(hair);
                hp.PathEffect = soft;
                c.DrawPath(h, hp);
                using var o = Gfx.Stroke(Palette.Ink, 6);
                o.PathEffect = soft;
                c.DrawPath(h, o);
                // Goggles on the forehead.
                using var strap = Gfx.Stroke(Palette.Hex(0x5B3B2A), 12);
                c.DrawLine(-104, cy + 66, 104, cy + 66, strap);
                Gfx.Circle(c, -30, cy + 72, 22, Palette.Hex(0xC9CFDD), 5);
                Gfx.Circle(c, 30, cy + 72, 22, Palette.Hex(0xC9CFDD), 5);
                Gfx.Circle(c, -30, cy + 72, 13, Palette.Hex(0x7FE0FF), 3);
                Gfx.Circle(c, 30, cy + 72, 13, Palette.Hex(0x7FE0FF), 3);
                break;
            }
            case HairStyle.Regal:
            {
                using var h = Gfx.Smooth(-110, cy - 50, -114, cy + 30, -80, cy + 96, 0, cy + 110, 80, cy + 96, 114, cy + 30, 110, cy - 50,
                    90, cy - 20, 86, cy + 40, 40, cy + 64, 0, cy + 56, -40, cy + 64, -86, cy + 40, -90, cy - 20);
                // This style takes fixed colours here instead of d.Hair; the roster value still
                // tints the back hair and the brows.
                using var hp = Gfx.Linear(new SKPoint(0, cy + 110), new SKPoint(0, cy - 50), SKColors.White, Palette.Hex(0xC9CFEA));
                Gfx.Shape(c, h, hp, 6);
                // Crown.
                using var crown = Gfx.Poly(-70, cy + 92, -78, cy + 160, -40, cy + 126, 0, cy + 176, 40, cy + 126, 78, cy + 160, 70, cy + 92);
                // The crown's base at cy + 92 lies below the hair's top at cy + 110, so it appears
                // to sit in the hair rather than float on it.
                using var soft = SKPathEffect.CreateCorner(5);
                using var cp = Gfx.Linear(new SKPoint(0, cy + 176), new SKPoint(0, cy + 92), Palette.Hex(0xFFE9A0), Palette.Gold);
                cp.PathEffect = soft;
                c.DrawPath(crown, cp);
                using var co = Gfx.Stroke(Palette.Ink, 6);
                co.PathEffect = soft;
                c.DrawPath(crown, co);
                Gfx.Circle(c, 0, cy + 118, 10, Palette.Hex(0xE5484D), 4);
                Gfx.Circle(c, -44, cy + 110, 7, Palette.Hex(0x6E5BFF), 3);
                Gfx.Circle(c, 44, cy + 110, 7, Palette.Hex(0x2CCFB5), 3);
                break;
            }
        }
    }
}
