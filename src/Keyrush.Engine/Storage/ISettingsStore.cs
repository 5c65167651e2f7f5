namespace Keyrush.Engine.Storage;

/// <summary>A persistent key-value store of integers, floats and strings. Each value keeps its type:
/// asking for an integer under a key that holds a float or a string gives the default.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the values to their backing file. False (after logging the error) when the
    /// write failed; the file on disk is then the one from before.</summary>
    bool Save();
}
