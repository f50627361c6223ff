/*
 * Passes everything on to a MemoryStore while listing the Set calls in order. Batch raises a depth
 * counter, disposing its handle lowers it, and Set marks a write as batched while the counter is
 * above zero. Deletions are passed on without being listed.
 */
using Busline.Engine.Store;

namespace Busline.Tests.State;

/// <summary>An in-memory store that remembers every write and whether it happened inside a batch.</summary>
internal sealed class RecordingStore : IKeyValueStore
{
    private readonly MemoryStore _inner = new();
    /// <summary>
    /// A count, not a flag, so closing an inner batch leaves the outer one open.
    /// </summary>
    private int _depth;

    public List<(string Key, StoreValue Value, bool InBatch)> Writes { get; } = new();

    public bool TryGet(string key, out StoreValue value) => _inner.TryGet(key, out value);

    public void Set(string key, StoreValue value)
    {
        Writes.Add((key, value, _depth > 0));
        _inner.Set(key, value);
    }

    public bool Delete(string key) => _inner.Delete(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries() => _inner.Entries();

    public IDisposable Batch()
    {
        _depth++;
        return new End(this);
    }

    private sealed class End(RecordingStore s) : IDisposable
    {
        public void Dispose() => s._depth--;
    }
}
