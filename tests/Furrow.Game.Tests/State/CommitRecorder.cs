using Furrow.Engine.Store;

namespace Furrow.Game.Tests.State;

/// <summary>
/// A store in memory that notes which keys reach the disk together: a write outside a group is a commit of
/// its own, the writes of a group one commit when the outermost group ends.
/// </summary>
internal sealed class CommitRecorder : ISettingsStore
{
    private readonly MemorySettingsStore _values = new();
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private int _depth;

    public List<string[]> Commits { get; } = new();

    /// <summary>The commits that wrote any of <paramref name="keys"/>.</summary>
    public List<string[]> CommitsTouching(params string[] keys) => Commits.Where(c => c.Intersect(keys).Any()).ToList();

    public int GetInt(string key) => _values.GetInt(key);
    public float GetFloat(string key, float defaultValue) => _values.GetFloat(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _values.SetInt(key, value);
        Wrote(key);
    }

    public void SetFloat(string key, float value)
    {
        _values.SetFloat(key, value);
        Wrote(key);
    }

    public IDisposable Group()
    {
        _depth++;
        return new Scope(this);
    }

    public string? UnsavedReason => null;

    private void Wrote(string key)
    {
        _pending.Add(key);
        if (_depth == 0) Commit();
    }

    private void Commit()
    {
        if (_pending.Count == 0) return;
        Commits.Add([.. _pending]);
        _pending.Clear();
    }

    private sealed class Scope(CommitRecorder store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (--store._depth == 0) store.Commit();
        }
    }
}
