using static System.FormattableString;
using System.Text.Json.Nodes;
using Keyrush.Engine.Serialization;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.Tests.Content;

/// <summary>
/// The generated content/ folder of the repository and the catalogue inside it, shared by the content
/// integrity tests. Every accessor fails the calling test with a clear message when content/ has not
/// been generated.
/// </summary>
public static class ShippedContent
{
    public const string GenerateHint = "run `bash scripts/content.sh` to generate it (CI does so before the tests)";

    static readonly Lazy<string> repoRoot = new(FindRepoRoot);
    static readonly Lazy<SongData?> catalogue = new(LoadCatalogue);

    /// <summary>The repository root (the folder holding Keyrush.slnx).</summary>
    public static string RepoRoot => repoRoot.Value;

    /// <summary>KEYRUSH_CONTENT when set, else content/ at the repository root; whether it exists or not.</summary>
    public static string RootPath
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("KEYRUSH_CONTENT");
            return !string.IsNullOrEmpty(env) ? Path.GetFullPath(env) : Path.Combine(RepoRoot, "content");
        }
    }

    /// <summary>The content root; fails the test when content/ has not been generated.</summary>
    public static string Root
    {
        get
        {
            var root = RootPath;
            if (!File.Exists(Path.Combine(root, "SongData.json")))
                Assert.Fail(Invariant($"The generated content is missing ({Path.Combine(root, "SongData.json")} not found): {GenerateHint}."));
            return root;
        }
    }

    public static bool IsPresent => File.Exists(Path.Combine(RootPath, "SongData.json"));

    /// <summary>Full path of a file under the content root ("Level/x.json").</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The catalogue read by the game's own loader.</summary>
    public static SongData Catalogue
    {
        get
        {
            _ = Root;
            return catalogue.Value ?? throw new InvalidOperationException("SongData.json holds no catalogue");
        }
    }

    public static Song Song(string id)
    {
        var song = Catalogue.listSong.FirstOrDefault(s => s.id == id);
        Assert.True(song != null, Invariant($"SongData.json has no song \"{id}\""));
        return song!;
    }

    /// <summary>Every built-in song id the game knows, tutorial first: the rows of the per-song tables.
    /// Taken from the game's static lists so that the rows exist even before content/ is generated.</summary>
    public static IEnumerable<string> SongIds => new[] { "tutorial" }.Concat(SongCatalogueIds.listSongIds);

    public static TheoryData<string> SongRows()
    {
        var rows = new TheoryData<string>();
        foreach (var id in SongIds) rows.Add(id);
        return rows;
    }

    /// <summary>The singer id of a song: its id up to "_" ("mira-vox"), "lulu" for the tutorial.</summary>
    public static string SingerId(string songId)
    {
        int cut = songId.IndexOf('_');
        return cut < 0 ? "lulu" : songId[..cut];
    }

    /// <summary>Parses a JSON file under the content root with the engine's reader.</summary>
    public static JsonNode ReadJson(string relative)
    {
        var file = PathOf(relative);
        Assert.True(File.Exists(file), Invariant($"{relative} is missing"));
        JsonNode? node;
        try { node = Json.Parse(File.ReadAllText(file)); }
        catch (JsonParseException e) { Assert.Fail(Invariant($"{relative} is not valid JSON: {e.Message}")); throw; }
        Assert.True(node != null, Invariant($"{relative} holds null"));
        return node!;
    }

    static SongData? LoadCatalogue() => SongData.FromJson(File.ReadAllText(Path.Combine(RootPath, "SongData.json")));

    static string FindRepoRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Keyrush.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
