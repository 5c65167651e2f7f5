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
        get => Settings.GetInt(BgMusicKey, 1) > 0;
        set => Settings.SetInt(BgMusicKey, value ? 1 : 0);
    }

    public static bool isSfxOn
    {
        get => Settings.GetInt(SfxKey, 1) > 0;
        set => Settings.SetInt(SfxKey, value ? 1 : 0);
    }

    public static bool isVibration
    {
        get => Settings.GetInt(VibrationKey, 1) > 0;
        set => Settings.SetInt(VibrationKey, value ? 1 : 0);
    }

    public static bool isDisplayOpNote
    {
        get => Settings.GetInt(DisplayOpNoteKey, 1) > 0;
        set => Settings.SetInt(DisplayOpNoteKey, value ? 1 : 0);
    }

    /// <summary>Note timing offset in milliseconds; no limits.</summary>
    public static float timeNoteDelay
    {
        get => Settings.GetFloat(NoteDelayKey, 0f);
        set => Settings.SetFloat(NoteDelayKey, value);
    }
}
