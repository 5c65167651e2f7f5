using Keyrush.Engine.Core;

namespace Keyrush.Engine.Storage;

/// <summary>
/// The settings store the game calls. The host installs the real store at start-up and calls
/// <see cref="Save"/> at quit; until something is installed an in-memory store answers.
/// </summary>
public static class Settings
{
    static ISettingsStore store = new SettingsStore();

    static Settings() => EngineStatics.Register(Reset);

    public static ISettingsStore Store => store;

    public static void Install(ISettingsStore settingsStore) => store = settingsStore ?? throw new ArgumentNullException(nameof(settingsStore));

    /// <summary>Back to a fresh in-memory store (for tests).</summary>
    public static void Reset() => store = new SettingsStore();

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static bool Save() => store.Save();
}
