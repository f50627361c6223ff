namespace Busline.Engine.Store;

/// <summary>
/// The game's key-value store. Integers and floats (strings only for kit state that needs text) under
/// case-sensitive keys; a missing key, or one holding another type, reads as the default (0, 0.0, "").
/// The host chooses the backing store with <see cref="Use"/>; resetting the world (every new
/// <c>HeadlessHost</c>) starts over with an empty <see cref="MemoryStore"/>, so call <see cref="Use"/> after
/// creating the host.
/// </summary>
public static class Prefs
{
    private static IKeyValueStore _current = new MemoryStore();

    public static IKeyValueStore Current => _current;

    public static void Use(IKeyValueStore store) => _current = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Back to a fresh, empty in-memory store (world reset).</summary>
    internal static void Reset() => _current = new MemoryStore();

    public static int GetInt(string key, int defaultValue = 0) =>
        _current.TryGet(key, out var v) && v.Kind == StoreValueKind.Int ? v.IntValue : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        _current.TryGet(key, out var v) && v.Kind == StoreValueKind.Float ? v.FloatValue : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        _current.TryGet(key, out var v) && v.Kind == StoreValueKind.String ? v.StringValue : defaultValue;

    public static void SetInt(string key, int value) => _current.Set(key, StoreValue.FromInt(value));
    public static void SetFloat(string key, float value) => _current.Set(key, StoreValue.FromFloat(value));
    public static void SetString(string key, string value) => _current.Set(key, StoreValue.FromString(value));

    public static bool HasKey(string key) => _current.TryGet(key, out _);
    public static void DeleteKey(string key) => _current.Delete(key);
    public static void DeleteAll() => _current.DeleteAll();

    /// <summary>
    /// Writes until the handle is disposed are committed together:
    /// <c>using (Prefs.Batch()) { Prefs.SetInt(...); Prefs.SetInt(...); }</c>
    /// </summary>
    public static IDisposable Batch() => _current.Batch();

    /// <summary>Every key and value, ordered by key; for the run report.</summary>
    public static IReadOnlyList<KeyValuePair<string, StoreValue>> AllEntries() => _current.Entries();
}
