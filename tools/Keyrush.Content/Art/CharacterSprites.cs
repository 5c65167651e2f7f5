/*
 * Turns each singer into sprite files by pairing a pose from Characters with a canvas size and a
 * placement. Jobs yields 28 delayed drawings per singer: 4 idle, 20 for the four lanes, 2 icons
 * and 2 talking pictures. Frame keeps the singer's own height, while Icon and Talk use one scale
 * for all singers.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>Every frame and portrait of the singers, "Sprites/Characters/&lt;id&gt;/...".</summary>
static class CharacterSprites
{
    public static string Dir(CharDef d) => "Sprites/Characters/" + d.Id;

    public static IEnumerable<Action> Jobs(CharDef d)
    {
        // The delegate runs after the loop has moved on, so it captures a copy; the shared loop
        // variable would read 4 by then, outside Idle's arrays.
        for (int i = 0; i < 4; i++) { int f = i; yield return () => Frame(d, $"idle_{f}", Characters.Idle(f)); }
        for (int lane = 0; lane < 4; lane++)
        {
            int l = lane;
            yield return () => Frame(d, $"sing{l}_0", Characters.Sing(l, 0));
            yield return () => Frame(d, $"sing{l}_1", Characters.Sing(l, 1));
            yield return () => Frame(d, $"hold{l}_0", Characters.Hold(l, 0));
            yield return () => Frame(d, $"hold{l}_1", Characters.Hold(l, 1));
            yield return () => Frame(d, $"miss{l}", Characters.Miss(l));
        }
        yield return () => Icon(d, "icon", Characters.Portrait(false, false), false);
        yield return () => Icon(d, "iconDie", Characters.Portrait(true, false), true);
        yield return () => Talk(d, "talk_0", Characters.Portrait(false, false));
        yield return () => Talk(d, "talk_1", Characters.Portrait(false, true));
    }

    static void Frame(CharDef d, string name, Pose p)
    {
        int w = Characters.FrameW, h = Characters.FrameH(d);
        Gfx.Save($"{Dir(d)}/{name}", w, h, c =>
        {
            Characters.FrameTransform(c, d, w, h);
            c.Translate(0, 4); // keep the shoe outline inside the frame
            Characters.Draw(c, d, p);
        }, 0.5f, 0f, 200);
    }

    /// <summary>Head portrait on a transparent square (health bar icons).</summary>
    public static void DrawHead(SKCanvas c, CharDef d, Pose p, float size, float zoom = 1)
    {
        float k = size / 330f * zoom;
        c.Save();
        // Puts reference height 360, about the middle of the head, at 56% of the square whatever
        // the zoom. At size 256, k is 0.776 and y = 360 lands on row 143.
        c.Translate(size / 2, size * 0.56f + 360 * k);
        c.Scale(k, -k);
        c.Translate(0, 0);
        Characters.Draw(c, d, p);
        c.Restore();
    }

    static void Icon(CharDef d, string name, Pose p, bool losing)
    {
        const int S = 256;
        Gfx.Save($"{Dir(d)}/{name}", S, S, c =>
        {
            DrawHead(c, d, p, S);
        }, 0.5f, 0.5f, 100);
    }

    static void Talk(CharDef d, string name, Pose p)
    {
        const int S = 420;
        Gfx.Save($"{Dir(d)}/{name}", S, S, c =>
        {
            float k = 1.0f;
            // Reference height 320 falls on the centre row, 210, so the picture shows heights 110
            // to 530 and cuts the legs off.
            c.Translate(S / 2f, S * 0.5f + 320 * k);
            c.Scale(k, -k);
            Characters.Draw(c, d, p);
        }, 0.5f, 0f, 100);
    }
}
