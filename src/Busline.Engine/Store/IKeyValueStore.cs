namespace Busline.Engine.Store;

/// <summary>
/// A key-value store of integers, floats and strings under case-sensitive keys. Reads are served from
/// memory; every write is kept at once (a persistent store commits it before returning), except inside
/// <see cref="Batch"/>, whose writes are committed together when the outermost batch is disposed.
/// </summary>
public interface IKeyValueStore
{
    bool TryGet(string key, out StoreValue value);
    void Set(string key, StoreValue value);

    /// <summary>Removes the key; false when it was not there.</summary>
    bool Delete(string key);

    void DeleteAll();

    /// <summary>Groups the writes made until the returned handle is disposed into one commit. Batches nest.</summary>
    IDisposable Batch();

    /// <summary>Every key and value, ordered by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, StoreValue>> Entries();
}
