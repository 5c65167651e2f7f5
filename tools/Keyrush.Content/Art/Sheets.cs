/*
 * Draws PNG overviews of the finished art from the pictures that Gfx.Written holds by sprite path,
 * so its jobs must run after those that save the sprites. The character, roster and prefix sheets
 * pick pictures from there and lay them out with Grid. StageSheet instead renders a whole stage
 * with notes on top, and keeps the result in StageViews. StageOverview reads StageViews and
 * therefore has to come after the stage jobs.
 */
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>Contact sheets for looking at the art (out/art-sheets, not packaged).</summary>
static class Sheets
{
    /// <summary>
    /// Only builds the actions; a sheet looks up its pictures when its action runs. Each week is
    /// shown by its first song alone.
    /// </summary>
    public static IEnumerable<Action> Jobs(string dir)
    {
        foreach (var d in Characters.All) { var dd = d; yield return () => CharacterSheet(dir, dd); }
        yield return () => Roster(dir);
        foreach (var (week, opponent, songs) in StageLayouts.Weeks)
        {
            var (w, o, song) = (week, opponent, songs[0]);
            yield return () => StageSheet(dir, w, o, song);
        }
        // Prefixes are plain string starts, not folders: "Sprites/Effects/touch" takes touch_spark
        // and touch_ring but leaves the other effects to the stage-pieces sheet.
        yield return () => PrefixSheet(dir, "notes", new[] { "Sprites/Notes/", "Sprites/Effects/touch", "Sprites/Judgement/", "Sprites/CountDown/", "Sprites/HealthBar/" }, 8, 160);
        yield return () => PrefixSheet(dir, "ui", new[] { "Sprites/UI/" }, 8, 200);
        yield return () => PrefixSheet(dir, "stage-pieces", new[] { "Sprites/Stages/", "Sprites/Effects/" }, 8, 200);
    }

    /// <summary>
    /// Finished stage pictures by week number. It is a concurrent dictionary so that stage jobs may
    /// add to it from different threads.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, SKImage> StageViews = new();

    /// <summary>All stage views side by side at half size (after the per-week sheets).</summary>
    public static void StageOverview(string dir)
    {
        // Sorted by week because the dictionary gives no useful order, least of all when jobs
        // finish out of turn.
        var items = StageViews.OrderBy(k => k.Key).Select(k => ($"week {k.Key}", k.Value)).ToList();
        using var img = Grid(items, 4, 480, Palette.Night);
        WritePng(Path.Combine(dir, "stages-overview.png"), img);
    }

    static void WritePng(string file, SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }

    /// <summary>Lays pictures out in a grid with labels.</summary>
    public static SKImage Grid(IReadOnlyList<(string label, SKImage img)> items, int cols, int cell, SKColor bg)
    {
        // Rounds up so that a last, partly filled row still gets space: 9 items in 8 columns give
        // 16 / 8 = 2 rows.
        int rows = (items.Count + cols - 1) / cols;
        int labelH = 22;
        using var s = Gfx.Surface(cols * cell, rows * (cell + labelH));
        var c = s.Canvas;
        c.Clear(bg);
        using var check = Gfx.Fill(Palette.Shade(bg, 0.06f));
        for (int i = 0; i < items.Count; i++)
        {
            // The operators run left to right, so this is column times width and row times height.
            // With 8 columns of 160, item 9 lands at x 160, y 182.
            int x = i % cols * cell, y = i / cols * (cell + labelH);
            c.DrawRect(x + 2, y + 2, cell - 4, cell - 4, check);
            var img = items[i].img;
            // Fits the picture with 4 px free on each side and keeps its proportions. The limit
            // below stops small pictures from being blown up: 64 px in a 160 cell would allow 2.4
            // times but gets 1.5, so 96 px.
            float k = MathF.Min((cell - 8f) / img.Width, (cell - 8f) / img.Height);
            k = MathF.Min(k, 1.5f);
            float w = img.Width * k, h = img.Height * k;
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(img, new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            using var font = Gfx.Font(14, false);
            using var tp = Gfx.Fill(SKColors.White);
            c.DrawText(items[i].label, x + 4, y + cell + 16, font, tp);
        }
        // The snapshot outlives the surface disposed here; the caller owns it.
        return s.Snapshot();
    }

    static void PrefixSheet(string dir, string name, string[] prefixes, int cols, int cell)
    {
        // Ordinal sorting gives the same layout on every run and machine. The pictures still
        // belong to Gfx.Written, so only the finished grid is disposed.
        var items = Gfx.Written.Values.Where(v => prefixes.Any(p => v.Path.StartsWith(p, StringComparison.Ordinal)))
            .OrderBy(v => v.Path, StringComparer.Ordinal).Select(v => (v.Path[(v.Path.LastIndexOf('/') + 1)..], v.Image)).ToList();
        using var img = Grid(items, cols, cell, Palette.Hex(0x5A5F7A));
        WritePng(Path.Combine(dir, name + ".png"), img);
    }

    /// <summary>The stage as the game shows it in a 540 x 960 window: camera size 3.2 / 0.5625, stage scaled by new / old size.</summary>
    static void StageSheet(string dir, int week, string opponent, string song)
    {
        const int W = 540, H = 960;
        float cam = 3.2f / (540f / 960f);
        var root = StageLayouts.Build(week, opponent, song, 0);
        using var s = Gfx.Surface(W, H);
        var c = s.Canvas;
        c.Clear(SKColors.Black);
        // The camera size is about 5.69 instead of 5, so the stage is enlarged by the same ratio,
        // about 1.14, and fills the window as it would at size 5.
        StageLayouts.RenderView(c, root, W, H, cam, cam / 5f);
        // The tap line and a few notes, where the game puts them.
        float ppu = H / (2 * cam);
        // Lane centres in world units, 1.58 apart. The window is 6.4 units wide here, so four
        // lanes of that width just fit.
        float[] lanes = { -2.37f, -0.79f, 0.79f, 2.37f };
        for (int i = 0; i < 4; i++)
        {
            DrawWorld(c, Gfx.Written[$"Sprites/Notes/receptor_{i}"], lanes[i], -2.9f, 1.6f, W, H, ppu);
        }
        DrawWorld(c, Gfx.Written["Sprites/Notes/note_1"], lanes[1], -1.2f, 1.6f, W, H, ppu);
        DrawWorld(c, Gfx.Written["Sprites/Notes/note_op_3"], lanes[3], 0.9f, 1.6f, W, H, ppu);
        // Width stays at scale 1 while the height is stretched to 2.4 units, upwards from y 0.5
        // because the hold's pivot is at its bottom. The note is drawn afterwards so that it
        // covers the lower end.
        DrawWorld(c, Gfx.Written["Sprites/Notes/hold_2"], lanes[2], 0.5f - 0.0f, 1f, W, H, ppu, 2.4f);
        DrawWorld(c, Gfx.Written["Sprites/Notes/note_2"], lanes[2], 0.5f, 1.6f, W, H, ppu);
        // The health bar across the top, as a guide.
        var bar = Gfx.Written["Sprites/HealthBar/bg"].Image;
        c.DrawImage(bar, new SKRect(70, 60, 470, 88));
        var img = s.Snapshot();
        WritePng(Path.Combine(dir, $"stage-week{week}.png"), img);
        // Not disposed here, because StageOverview still has to draw it.
        StageViews[week] = img;
    }

    /// <summary>
    /// Places a sprite by its pivot in a y-up world centred on the picture. A negative scaleY means
    /// "same as scale".
    /// </summary>
    static void DrawWorld(SKCanvas c, SpriteInfo s, float x, float y, float scale, int w, int h, float ppu, float scaleY = -1)
    {
        if (scaleY < 0) scaleY = scale;
        float sw = s.Image.Width / s.PixelsPerUnit * scale * ppu, sh = s.Image.Height / s.PixelsPerUnit * scaleY * ppu;
        // The pivot counts from the bottom but the canvas from the top, hence 1 - PivotY: a pivot
        // of 0 puts the whole height above the point.
        float sx = w / 2f + x * ppu - s.PivotX * sw, sy = h / 2f - y * ppu - (1 - s.PivotY) * sh;
        c.DrawImage(s.Image, new SKRect(sx, sy, sx + sw, sy + sh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    static void Roster(string dir)
    {
        // The length of this list is also the column count, so each character fills exactly one
        // row. Every character must have all of these pictures.
        string[] names = { "idle_0", "sing0_0", "sing1_0", "sing2_0", "sing3_0", "miss2", "icon", "iconDie" };
        var items = new List<(string, SKImage)>();
        foreach (var d in Characters.All)
            foreach (var n in names) items.Add(($"{d.Id} {n}", Gfx.Written[$"{CharacterSprites.Dir(d)}/{n}"].Image));
        using var img = Grid(items, names.Length, 180, Palette.NightSoft);
        WritePng(Path.Combine(dir, "characters-roster.png"), img);
    }

    static void CharacterSheet(string dir, CharDef d)
    {
        // The added slash keeps out folders whose names merely begin the same, and the + 1 in the
        // label skips it.
        var items = Gfx.Written.Values.Where(v => v.Path.StartsWith(CharacterSprites.Dir(d) + "/", StringComparison.Ordinal))
            .OrderBy(v => v.Path, StringComparer.Ordinal).Select(v => (v.Path[(CharacterSprites.Dir(d).Length + 1)..], v.Image)).ToList();
        using var img = Grid(items, 7, 220, Palette.NightSoft);
        WritePng(Path.Combine(dir, $"character-{d.Id}.png"), img);
    }
}
