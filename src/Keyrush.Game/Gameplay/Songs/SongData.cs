using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Serialization;

namespace Keyrush.Game.Gameplay.Songs;

/// <summary>The packaged catalogue asset ("SongData"): the built-in songs in catalogue order.</summary>
public class SongData
{
    public const string ResourcePath = "SongData";

    public List<Song> listSong = new();

    public void addSong(string songName, string fileId, string singer, string id)
        => listSong.Add(new Song(id, fileId, songName, singer, false, false, true, true));

    public void clearSongs() => listSong = new List<Song>();

    /// <summary>Reads the asset's JSON text (<c>{"listSong":[...]}</c>). Throws <see cref="JsonParseException"/> on bad text.</summary>
    public static SongData FromJson(string text)
    {
        var data = Json.FromJson<SongData>(text) ?? new SongData();
        data.listSong ??= new List<Song>();
        data.listSong.RemoveAll(static s => s == null);
        foreach (var s in data.listSong)
        {
            s.id ??= "";
            s.fileId ??= "";
            s.songName ??= "";
            s.singer ??= "";
            if (string.IsNullOrEmpty(s.songNameUnicode) && string.IsNullOrEmpty(s.singerUnicode)) s.updateUnicodeNames();
        }
        return data;
    }

    /// <summary>Lets <see cref="Assets.Load{T}"/> read the asset from its ".json" file.</summary>
    public static void RegisterLoader() => Assets.RegisterLoader(static file => FromJson(File.ReadAllText(file)), ".json");

    /// <summary>The packaged catalogue, or null (logged) when it is missing or unreadable.</summary>
    public static SongData? LoadPackaged()
    {
        var data = Assets.Load<SongData>(ResourcePath);
        if (data == null) Log.Error("Song list asset \"" + ResourcePath + "\" could not be loaded");
        return data;
    }
}
