namespace Keyrush.Game.Gameplay.Songs;

/// <summary>
/// The built-in id lists that several screens read before the song list exists. The song list and the
/// character-swap selector forward their static lists here.
/// </summary>
public static class SongCatalogueIds
{
    /// <summary>Every packaged song but the tutorial, in catalogue order.</summary>
    public static readonly List<string> listSongIds =
    [
        "mira-vox_paper-lanterns", "mira-vox_neon-tide", "mira-vox_small-hours", "mira-vox_first-light",
        "dax-orbit_copper-sky", "dax-orbit_low-gravity", "dax-orbit_orbit-dance",
        "sola-quill_ink-and-rain", "sola-quill_velvet-static", "sola-quill_hush-parade",
        "bram-tusk_iron-hearth", "bram-tusk_stomp-circuit", "bram-tusk_ember-road",
        "nyx-calder_moth-signal", "nyx-calder_glass-harbor", "nyx-calder_midnight-relay",
        "zeph-korra_wind-chime-riot", "zeph-korra_kite-fever", "zeph-korra_cloud-ladder",
        "ivo-rune_last-lantern", "ivo-rune_crown-of-echoes", "ivo-rune_starfall-finale",
    ];

    /// <summary>Songs that are always unlocked.</summary>
    public static readonly List<string> listSongIdsDefaultUnlock =
    [
        "tutorial", "mira-vox_paper-lanterns", "mira-vox_neon-tide", "mira-vox_small-hours", "mira-vox_first-light",
    ];

    /// <summary>Songs of the new-songs tab.</summary>
    public static readonly List<string> listNewsSongIds =
    [
        "zeph-korra_wind-chime-riot", "zeph-korra_kite-fever", "zeph-korra_cloud-ladder",
        "ivo-rune_last-lantern", "ivo-rune_crown-of-echoes", "ivo-rune_starfall-finale",
    ];

    /// <summary>Songs whose second character is free.</summary>
    public static readonly List<string> defaultUnlockSongIds = ["tutorial", "mira-vox_paper-lanterns"];

    /// <summary>
    /// The catalogue the lookups walk (the song list's songs from data). Null until the song list sets
    /// it; readers then fall back to the packaged asset's list.
    /// </summary>
    public static List<Song>? listSongsFromData;

    internal static void Reset() => listSongsFromData = null;
}
