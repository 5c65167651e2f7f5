using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Game.Menus;

/// <summary>
/// The player's options, each in the settings store under its own key and read through a static
/// property, so the game loop reads them without a settings panel in the scene. (The panel itself
/// builds on these.)
/// </summary>
public partial class SettingController : Component
{
    public const string BgMusicKey = "isBgMusicOn";
    public const string SfxKey = "isSfxOn";
    public const string VibrationKey = "isVibration";
    public const string DisplayOpNoteKey = "isDisplayOpNote";
    public const string NoteDelayKey = "timeNoteDelay";

    public static bool isBgMusicOn
    {
        get => IsOn(BgMusicKey);
        set => SetOn(BgMusicKey, value);
    }

    public static bool isSfxOn
    {
        get => IsOn(SfxKey);
        set => SetOn(SfxKey, value);
    }

    public static bool isVibration
    {
        get => IsOn(VibrationKey);
        set => SetOn(VibrationKey, value);
    }

    public static bool isDisplayOpNote
    {
        get => IsOn(DisplayOpNoteKey);
        set => SetOn(DisplayOpNoteKey, value);
    }

    // The switches are stored as 1 (on) and 0 (off), and are on until the player turns them off.
    static bool IsOn(string key) => Settings.GetInt(key, 1) > 0;
    static void SetOn(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);

    /// <summary>Note timing offset in milliseconds; no limits.</summary>
    public static float timeNoteDelay
    {
        get => Settings.GetFloat(NoteDelayKey, 0f);
        set => Settings.SetFloat(NoteDelayKey, value);
    }
}
