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

/// <summary>A row of the song list: number, title and singer over a stripe on every other row.</summary>
public sealed class DemoSongCell : RecyclingCell
{
    public void Show(int row, DemoSongRow song)
    {
        var labels = SceneObject.GetComponentsInChildren<Label>(true); // Number, Title, Singer
        if (labels.Length >= 3)
        {
            labels[0].Text = (row + 1).ToString("000", CultureInfo.InvariantCulture);
            labels[1].Text = song.Name;
            labels[2].Text = song.Singer;
        }
        var stripe = GetComponent<UiImage>();
        if (stripe != null) stripe.Color = row % 2 == 0 ? Color.FromBytes(255, 255, 255, 18) : Color.Clear;
    }
}

/// <summary>
/// The hundred rows of the demo's recycling list: the catalogue's songs repeated, or numbered
/// placeholders when the catalogue cannot be read.
/// </summary>
public sealed class DemoSongSource : IRecyclingListSource
{
    public const int RowCount = 100;
    public const float RowHeight = 46f;

    public IReadOnlyList<DemoSongRow> Songs { get; }
    public DemoSongCell Template { get; }

    public DemoSongSource(IReadOnlyList<DemoSongRow> songs, DemoSongCell template)
    {
        Songs = songs;
        Template = template;
    }

    public DemoSongRow RowAt(int i) => Songs.Count == 0
        ? new DemoSongRow("Bài hát " + (i + 1).ToString("000", CultureInfo.InvariantCulture), "—")
        : Songs[i % Songs.Count];

    public int GetCellCount(RecyclingList list) => RowCount;
    public float GetCellSize(RecyclingList list, int dataIndex) => RowHeight;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (DemoSongCell)list.GetCell(Template);
        cell.Show(dataIndex, RowAt(dataIndex));
        return cell;
    }

    /// <summary>The row every cell is copied from: kept switched off under <paramref name="parent"/>.</summary>
    public static DemoSongCell MakeTemplate(RectTransform parent)
    {
        var rt = DemoUi.Node("Song row", parent);
        rt.SceneObject.SetActive(false);
        var cell = rt.SceneObject.AddComponent<DemoSongCell>();
        cell.TemplateId = "song";
        var stripe = rt.SceneObject.AddComponent<UiImage>();
        stripe.RaycastTarget = false;
        DemoUi.Label(DemoUi.Inset(DemoUi.Node("Number", rt), 12, 0, 0, 0), "", 18, TextAnchor.MiddleLeft, DemoUi.Accent);
        DemoUi.Label(DemoUi.Inset(DemoUi.Node("Title", rt), 64, 0, 150, 0), "", 20, TextAnchor.MiddleLeft, DemoUi.Text).Wrap = false;
        DemoUi.Label(DemoUi.Inset(DemoUi.Node("Singer", rt), 0, 0, 14, 0), "", 17, TextAnchor.MiddleRight, DemoUi.Muted).Wrap = false;
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RowHeight));
        return cell;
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
