using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Serialization;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Ui;
using UiImage = Keyrush.Engine.Ui.Image;

namespace Keyrush.Desktop.Demo;

/// <summary>One line of the demo's song list.</summary>
public readonly record struct DemoSongRow(string Name, string Singer);

/// <summary>
/// A scrolling list of <see cref="RowCount"/> rows that keeps only the rows in view (plus one on each
/// side) as objects and rebinds them as the content moves.
/// </summary>
public sealed class DemoSongList : ScrollView
{
    public const int RowCount = 100;
    public const float RowHeight = 46f;

    readonly List<(RectTransform rt, Label number, Label title, Label singer, UiImage stripe)> cells = new();
    readonly Dictionary<int, int> bound = new(); // cell index -> row index
    IReadOnlyList<DemoSongRow> songs = Array.Empty<DemoSongRow>();
    float builtForHeight = -1;

    /// <summary>How many row objects exist (the visible rows and their neighbours, never all 100).</summary>
    public int CellCount => cells.Count;
    /// <summary>The row index shown by each live cell (for tests).</summary>
    public IEnumerable<int> BoundRows => bound.Values;

    public void SetSongs(IReadOnlyList<DemoSongRow> rows)
    {
        songs = rows;
        if (Content != null) Content.SetSizeWithCurrentAnchors(RectAxis.Vertical, RowCount * RowHeight);
        bound.Clear();
        Refresh();
    }

    /// <summary>The row text of index <paramref name="i"/>: the catalogue repeats over the hundred rows.</summary>
    public DemoSongRow RowAt(int i) => songs.Count == 0 ? new DemoSongRow("Bài hát " + (i + 1).ToString("000", CultureInfo.InvariantCulture), "—") : songs[i % songs.Count];

    protected override void OnScrolled() => Refresh();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Viewport.Rect.Height != builtForHeight) Refresh();
    }

    void Refresh()
    {
        if (Content == null) return;
        float view = Viewport.Rect.Height;
        int needed = (int)MathF.Ceiling(view / RowHeight) + 2;
        while (cells.Count < needed) cells.Add(MakeCell(cells.Count));
        builtForHeight = view;

        int first = (int)MathF.Floor(MathF.Max(0, ScrolledDistance) / RowHeight);
        first = Math.Clamp(first, 0, Math.Max(0, RowCount - 1));
        for (int c = 0; c < cells.Count; c++)
        {
            // a cell keeps its row while that row stays in the window, so scrolling rebinds only the rows that came in
            int row = first + ((c - first) % cells.Count + cells.Count) % cells.Count;
            var cell = cells[c];
            bool show = row < RowCount;
            if (cell.rt.SceneObject.ActiveSelf != show) cell.rt.SceneObject.SetActive(show);
            if (!show) { bound.Remove(c); continue; }
            if (bound.TryGetValue(c, out int was) && was == row) continue;
            bound[c] = row;
            Bind(cell, row);
        }
    }

    void Bind((RectTransform rt, Label number, Label title, Label singer, UiImage stripe) cell, int row)
    {
        cell.rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -row * RowHeight), new Vector2(0, RowHeight));
        var song = RowAt(row);
        cell.number.Text = (row + 1).ToString("000", CultureInfo.InvariantCulture);
        cell.title.Text = song.Name;
        cell.singer.Text = song.Singer;
        cell.stripe.Color = row % 2 == 0 ? Color.FromBytes(255, 255, 255, 18) : Color.Clear;
    }

    (RectTransform, Label, Label, Label, UiImage) MakeCell(int i)
    {
        var rt = DemoUi.Node("Row " + i.ToString(CultureInfo.InvariantCulture), Content!);
        var stripe = rt.SceneObject.AddComponent<UiImage>();
        stripe.RaycastTarget = false;
        var number = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Number", rt), 12, 0, 0, 0), "", 18, TextAnchor.MiddleLeft, DemoUi.Accent);
        var title = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Title", rt), 64, 0, 150, 0), "", 20, TextAnchor.MiddleLeft, DemoUi.Text);
        title.Wrap = false;
        var singer = DemoUi.Label(DemoUi.Inset(DemoUi.Node("Singer", rt), 0, 0, 14, 0), "", 17, TextAnchor.MiddleRight, DemoUi.Muted);
        singer.Wrap = false;
        return (rt, number, title, singer, stripe);
    }

    /// <summary>
    /// Song names and singers from the catalogue ("SongData.json"), the display names where given;
    /// an empty list (and a log line) when the file is missing or unreadable.
    /// </summary>
    public static List<DemoSongRow> LoadCatalogue()
    {
        var rows = new List<DemoSongRow>();
        var text = Assets.LoadText("SongData");
        if (text == null) return rows;
        if (!Json.TryParse(text, out var node, out var error))
        {
            Log.Warning("Demo: SongData.json could not be read: " + error);
            return rows;
        }
        if (node.Child("listSong") is not JsonArray list)
        {
            Log.Warning("Demo: SongData.json has no listSong array");
            return rows;
        }
        foreach (var item in list)
        {
            if (item is not JsonObject song) continue;
            string name = Pick(song, "songNameUnicode", "songName");
            string singer = Pick(song, "singerUnicode", "singer");
            if (name.Length > 0) rows.Add(new DemoSongRow(name, singer));
        }
        return rows;
    }

    static string Pick(JsonObject o, string preferred, string fallback)
    {
        foreach (var key in new[] { preferred, fallback })
            if (o[key] is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrWhiteSpace(s)) return s;
        return "";
    }
}
