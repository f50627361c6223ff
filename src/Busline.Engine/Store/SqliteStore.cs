using System.Globalization;
using Busline.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Store;

/// <summary>
/// The store on disk: one SQLite file (WAL journal). Every value is loaded into memory when the file is
/// opened and reads are served from there; each write is committed before <see cref="Set"/> returns
/// (or, inside a batch, when the outermost batch ends). A file that is not a readable store of ours
/// (garbage, truncated, another program's database) is moved aside as <c>store.db.corrupt-&lt;UTC time&gt;</c>
/// with one logged error and a fresh store takes its place. A store that cannot be used where it lies
/// throws <see cref="StoreUnavailableException"/> and the file is left untouched.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    /// <summary>Written into the file header so another program's database is recognised as foreign.</summary>
    internal const int ApplicationId = 0x42534C31;
    internal const int SchemaVersion = 1;

    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private SqliteTransaction? _transaction;
    private int _batchDepth;
    private bool _disposed;

    private SqliteStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    public string Path { get; }

    /// <summary>Where an unreadable file found at open was moved to, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. An unreadable file is set aside and a fresh
    /// store created; <see cref="StoreUnavailableException"/> when the place itself cannot hold a store.
    /// </summary>
    public static SqliteStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        CheckPlace(full);

        try
        {
            return Load(full);
        }
        catch (Exception e) when (IsUnreadableFile(e))
        {
            string aside = SetAside(full, e);
            try
            {
                var store = Load(full);
                store.SetAsidePath = aside;
                return store;
            }
            catch (Exception again) when (again is SqliteException or InvalidDataException)
            {
                throw new StoreUnavailableException($"cannot create a fresh store at {full}: {again.Message}", again);
            }
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException($"cannot use the store at {full}: {e.Message}", e);
        }
    }

    /// <summary>The folder must exist (or be creatable) and be writable; a folder must not stand where the file goes.</summary>
    private static void CheckPlace(string full)
    {
        if (Directory.Exists(full))
            throw new StoreUnavailableException($"cannot use the store at {full}: a folder is in its place");
        string dir = System.IO.Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(dir);
            string probe = System.IO.Path.Combine(dir, $".store-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"cannot use the store at {full}: {e.Message}", e);
        }
    }

    private static SqliteStore Load(string full)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Another copy of the game holding the file makes a write wait this long, not the default 30 s.
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            PrepareSchema(connection);
            var store = new SqliteStore(full, connection);
            store.ReadAll();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void PrepareSchema(SqliteConnection c)
    {
        int appId = (int)Scalar<long>(c, "PRAGMA application_id");
        long tables = Scalar<long>(c, "SELECT count(*) FROM sqlite_master");
        if (appId == 0 && tables == 0)
        {
            // A new (or empty) file: make it ours.
            Execute(c, "PRAGMA journal_mode = WAL");
            using var tx = c.BeginTransaction();
            Execute(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)", tx);
            Execute(c, $"PRAGMA application_id = {ApplicationId}", tx);
            Execute(c, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
            UseNormalSync(c);
            return;
        }
        if (appId != ApplicationId)
            throw new InvalidDataException("the file is another program's database");
        long version = Scalar<long>(c, "PRAGMA user_version");
        if (version > SchemaVersion)
        {
            // A save from a newer copy of the game: keep it exactly as it is for that copy.
            throw new StoreUnavailableException(
                $"the store at {c.DataSource} was written by a newer version of Busline (format {version}); it is left as it is");
        }
        if (version != SchemaVersion)
            throw new InvalidDataException($"unknown store version {version}");
        string check = Scalar<string>(c, "PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new InvalidDataException($"integrity check failed: {check}");
        Execute(c, "PRAGMA journal_mode = WAL");
        UseNormalSync(c);
    }

    /// <summary>
    /// With the write-ahead journal, NORMAL keeps every committed write through a crash or kill of the
    /// game and only skips the disk flush per commit (a power cut may lose the last moments).
    /// </summary>
    private static void UseNormalSync(SqliteConnection c) => Execute(c, "PRAGMA synchronous = NORMAL");

    /// <summary>
    /// Loads every row. A row whose value does not match its kind (hand-edited or written by something
    /// else) is left out and read as missing, with one error for the lot; the other keys are kept.
    /// </summary>
    private void ReadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, typeof(value), value FROM prefs";
        List<string>? bad = null;
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.GetString(0);
                if (TryReadValue(reader, out var value)) _values[key] = value;
                else (bad ??= new List<string>()).Add(key);
            }
        }
        if (bad != null)
        {
            Log.Error($"store: {Path} holds {bad.Count} value(s) of the wrong type, read as missing: {string.Join(", ", bad)}");
        }
    }

    private static bool TryReadValue(SqliteDataReader reader, out StoreValue value)
    {
        value = default;
        if (reader.IsDBNull(1)) return false;
        long kind = reader.GetInt64(1);
        string type = reader.GetString(2);
        switch (kind)
        {
            case (long)StoreValueKind.Int when type == "integer":
                long i = reader.GetInt64(3);
                if (i < int.MinValue || i > int.MaxValue) return false;
                value = StoreValue.FromInt((int)i);
                return true;
            case (long)StoreValueKind.Float when type is "real" or "integer":
                value = StoreValue.FromFloat((float)reader.GetDouble(3));
                return true;
            case (long)StoreValueKind.String when type == "text":
                value = StoreValue.FromString(reader.GetString(3));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Faults of the file's content, as opposed to faults of the place it lies in.</summary>
    private static bool IsUnreadableFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            11 /* CORRUPT */ or 26 /* NOTADB */ or 24 /* FORMAT */ or 1 /* ERROR: wrong tables */ => true,
            _ => false,
        },
        _ => false,
    };

    private static string SetAside(string full, Exception reason)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{full}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{full}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(full, aside);
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(
                $"the store at {full} is unreadable ({reason.Message}) and cannot be moved aside: {e.Message}", e);
        }
        Log.Error($"store: {full} is not a readable store ({reason.Message}); moved it to {aside} and started a fresh store");
        return aside;
    }

    public bool TryGet(string key, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            if (_disposed) return;
            _upsertKey.Value = key;
            _upsertKind.Value = (long)value.Kind;
            _upsertValue.Value = value.Kind switch
            {
                StoreValueKind.Int => (long)value.IntValue,
                StoreValueKind.Float => (double)value.FloatValue,
                _ => value.StringValue,
            };
            _upsertValue.SqliteType = value.Kind switch
            {
                StoreValueKind.Int => SqliteType.Integer,
                StoreValueKind.Float => SqliteType.Real,
                _ => SqliteType.Text,
            };
            Run(_upsert, key);
        }
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return false;
            if (_disposed) return true;
            _deleteKey.Value = key;
            Run(_delete, key);
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            if (_disposed) return;
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            Run(cmd, "*");
        }
    }

    public IDisposable Batch()
    {
        lock (_gate)
        {
            if (_batchDepth++ == 0 && !_disposed)
            {
                try
                {
                    _transaction = _connection.BeginTransaction();
                    _upsert.Transaction = _transaction;
                    _delete.Transaction = _transaction;
                }
                catch (SqliteException e)
                {
                    Log.Error($"store: cannot start a batch in {Path}: {e.Message}; writing each value on its own");
                    _transaction = null;
                }
            }
            return new BatchHandle(this);
        }
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0) return;
            if (--_batchDepth > 0 || _transaction == null) return;
            var tx = _transaction;
            _transaction = null;
            _upsert.Transaction = null;
            _delete.Transaction = null;
            try { tx.Commit(); }
            catch (SqliteException e) { Log.Error($"store: cannot save to {Path}: {e.Message}"); }
            finally { tx.Dispose(); }
        }
    }

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries()
    {
        lock (_gate) return StoreEntries.Sorted(_values);
    }

    private void Run(SqliteCommand cmd, string key)
    {
        cmd.Transaction = _transaction;
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; the game goes on.
            Log.Error($"store: cannot save '{key}' to {Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_transaction != null)
            {
                try { _transaction.Commit(); }
                catch (SqliteException e) { Log.Error($"store: cannot save to {Path}: {e.Message}"); }
                _transaction.Dispose();
                _transaction = null;
            }
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    private static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        object? result = cmd.ExecuteScalar();
        return result is T t ? t : throw new InvalidDataException($"unexpected answer to {sql}");
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>One per batch, so disposing a handle twice cannot end an enclosing batch.</summary>
    private sealed class BatchHandle(SqliteStore owner) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            owner.EndBatch();
        }
    }
}
