/*
 * Keeps values in a dictionary behind one lock, and supplies the sorted copy that SqliteStore also
 * returns from its Entries.
 */
namespace Busline.Engine.Store;

/// <summary>A store that lives only in memory: the default before a file is opened, and the tests' store.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public bool TryGet(string key, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = value;
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }

    /// <summary>
    /// Writes take effect at once, so there is nothing to commit and one shared handle serves
    /// nested batches too.
    /// </summary>
    public IDisposable Batch() => NoBatch.Instance;

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries()
    {
        // Copying under the lock yields a snapshot that later writes do not change.
        lock (_gate) return StoreEntries.Sorted(_values);
    }

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
}

internal static class StoreEntries
{
    /// <summary>
    /// Callers hold their lock throughout, because the array is sized from Count before it is
    /// filled.
    /// </summary>
    public static KeyValuePair<string, StoreValue>[] Sorted(Dictionary<string, StoreValue> values)
    {
        var list = new KeyValuePair<string, StoreValue>[values.Count];
        int i = 0;
        foreach (var pair in values) list[i++] = pair;
        // Compares UTF-16 code units, so "Z" (90) sorts before "a" (97) in any culture.
        Array.Sort(list, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
