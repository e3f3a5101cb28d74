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

    /// <summary>
    /// Keeps the writes made until the returned scope is disposed together: they reach the disk as one,
    /// so a game killed in the middle of one player action keeps all of it or none of it. Reads see each
    /// write at once, as always. Groups may nest; the outermost one decides when the writes go out.
    /// </summary>
    IDisposable Group();

    /// <summary>
    /// Null while every value the game has written is kept for the next start; else why some are not, in
    /// one sentence for the player ("Progress is not being saved: the disk is full. ...").
    /// </summary>
    string? UnsavedReason { get; }
}
