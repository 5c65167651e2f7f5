/*
 * Registers a scene whose loader creates one object carrying TitleCard, a screen layer that
 * repaints the whole picture on every Draw call. Draw stores no animation state: the note's lane,
 * height and spin are worked out afresh from the time since the scene loaded. Only the note
 * texture is kept between calls, built by the first Draw. The order of the list calls decides what
 * covers what: background, lanes, note, then title.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Game;

namespace Keyrush.Desktop;

/// <summary>
/// The first scene while the game registers none of its own: the game's name over four lanes, with a
/// note shape sliding down them. Drawn through the engine's draw list like everything else.
/// </summary>
public static class FallbackScene
{
    public const string Name = "Keyrush.Title";

    public static void Register() => Scenes.Register(Name, static _ =>
    {
        var card = new SceneObject("Title card");
        card.AddComponent<TitleCard>();
    });
}

public sealed class TitleCard : Component, IScreenLayer
{
    static readonly Color Background = Color.FromBytes(18, 16, 38);
    static readonly Color[] LaneColours =
    {
        Color.FromBytes(236, 72, 153), Color.FromBytes(59, 130, 246), Color.FromBytes(34, 197, 94), Color.FromBytes(250, 204, 21),
    };

    Texture? note;

    public int SortingOrder => 0;

    /// <summary>A soft white disc; tinted per lane.</summary>
    static Texture MakeNoteTexture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fully opaque up to 30 px from the centre and clear from 31 px, so the rim fades
                // over one pixel and the border texels stay transparent.
                float a = Math.Clamp(size / 2f - 1 - d, 0f, 1f);
                float shade = 0.75f + 0.25f * (1 - d / (size / 2f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(255 * shade);
                px[i + 3] = (byte)(255 * a);
            }
        return new Texture(size, size, px, "title note");
    }

    public void Draw(DrawList list, int width, int height)
    {
        note ??= MakeNoteTexture();
        float t = (float)Time.TimeSinceSceneLoad;
        list.AddRect(new Rect(0, 0, width, height), Background);

        // Five lane widths span the screen: four lanes plus half a lane of margin on both sides. A
        // width of 1000 gives lanes of 200 starting at 100.
        float laneWidth = width / 5f, left = (width - laneWidth * 4) / 2f, tapY = height * 0.82f;
        for (int lane = 0; lane < 4; lane++)
        {
            var c = LaneColours[lane];
            list.AddRect(new Rect(left + lane * laneWidth + 2, 0, laneWidth - 4, height), c.WithAlpha(0.10f));
            list.AddRoundedRect(new Rect(left + lane * laneWidth + 8, tapY - 10, laneWidth - 16, 20), 10, c.WithAlpha(0.85f));
        }

        // A note falls down each lane in turn, spinning.
        float cycle = 1.6f;
        // With t = 4, 4 / 1.6 = 2.5 picks lane 2, and the remainder 0.8 / 1.6 puts the note
        // halfway between 40 px above the screen and tapY.
        int active = (int)(t / cycle) % 4;
        float phase = t % cycle / cycle;
        var centre = new Vector2(left + (active + 0.5f) * laneWidth, -40 + (tapY + 40) * phase);
        float r = laneWidth * 0.32f, angle = t * 3f;
        // A square's corners lie half its side times the root of two from its centre, so the note
        // is 2r wide at any angle. At angle 0 the four calls give top left, top right, bottom
        // right and bottom left.
        Vector2 Corner(float a) => centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * MathF.Sqrt(2);
        float q = MathF.PI / 4;
        list.AddQuad(note, Corner(angle - 3 * q), Corner(angle - q), Corner(angle + q), Corner(angle + 3 * q),
            new Rect(0, 0, note.Width, note.Height), LaneColours[active]);

        // The name, centred on the upper third.
        var measure = TextMeasure.Current;
        float size = Math.Max(24, width * 0.16f);
        string title = GameInfo.Title;
        float w = measure.MeasureWidth(TextMeasure.SystemFont, size, title);
        var m = measure.GetLineMetrics(TextMeasure.SystemFont, size);
        var pos = new Vector2((width - w) / 2f, height * 0.28f - m.LineHeight / 2f);
        list.AddText(TextMeasure.SystemFont, size, pos + new Vector2(3, 4), Color.Black.WithAlpha(0.5f), title);
        list.AddText(TextMeasure.SystemFont, size, pos, Color.White, title);
    }
}
