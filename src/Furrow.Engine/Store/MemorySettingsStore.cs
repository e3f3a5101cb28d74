namespace Furrow.Engine.Store;

/// <summary>A store that lives in memory only: for tests and for a game whose store could not be opened.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly string? _notSavedReason;
    private bool _changed;

    /// <summary>A store for tests, which never has to keep anything.</summary>
    public MemorySettingsStore()
    {
    }

    /// <summary>
    /// The store of a game whose saves cannot be written this session: it starts from what was saved, and
    /// once the player changes anything it reports <paramref name="notSavedReason"/> as its
    /// <see cref="UnsavedReason"/>.
    /// </summary>
    public MemorySettingsStore(string notSavedReason) => _notSavedReason = notSavedReason;

    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        // A key holds one kind, as in the file-backed store.
        _floats.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _changed = true;
    }

    public float GetFloat(string key, float defaultValue) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _floats[key] = value;
        _changed = true;
    }

    public IDisposable Group() => NoGroup.Instance;

    public string? UnsavedReason => _changed ? _notSavedReason : null;

    /// <summary>Lays a value that was already saved under the store, without counting it as a change.</summary>
    internal void Preload(string key, int? intValue, float floatValue)
    {
        if (intValue is { } i) _ints[key] = i;
        else _floats[key] = floatValue;
    }

    private sealed class NoGroup : IDisposable
    {
        public static readonly NoGroup Instance = new();
        public void Dispose() { }
    }
}
