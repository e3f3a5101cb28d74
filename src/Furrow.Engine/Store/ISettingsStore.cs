namespace Furrow.Engine.Store;

/// <summary>
/// The saved-settings store: integer and float values under string keys that survive restarts.
/// Every write takes effect at once for later reads. All calls come from the main thread.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Reads an integer; 0 when the key has no value.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Reads a float; <paramref name="defaultValue"/> when the key has no value.</summary>
    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);
}
