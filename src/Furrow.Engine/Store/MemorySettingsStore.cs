namespace Furrow.Engine.Store;

/// <summary>A store that lives in memory only: for tests and for a game whose store could not be opened.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public void SetInt(string key, int value) => _ints[key] = value;
    public float GetFloat(string key, float defaultValue) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => _floats[key] = value;
}
