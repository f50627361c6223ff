/*
 * Tests SqliteStore on real files in temporary folders: round trips, batches, a simulated kill,
 * damaged files and locations that cannot be used. Damage is made by MakeUnreadable or by raw
 * statements through Sql, and ReadOnDisk looks at the file over a connection of its own. Two
 * outcomes are kept apart: an unreadable file is moved aside and replaced by a fresh store, while
 * a newer version or an unusable path throws StoreUnavailableException and is left untouched.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Busline.Tests.Store;

public sealed class SqliteStoreTests
{
    /// <summary>
    /// Paired by index with Keys, so the two arrays must stay the same length.
    /// </summary>
    private static StoreValue[] Samples() => new[]
    {
        StoreValue.FromInt(int.MinValue), StoreValue.FromInt(1), StoreValue.FromFloat(0.2f),
        StoreValue.FromFloat(-1e-30f), StoreValue.FromString(""), StoreValue.FromString("2026-12-24T19:00:00Z"),
    };

    // Keys that would change a statement built from text; every statement is parameterised.
    private static readonly string[] Keys =
        { "TotalCoins", "totalcoins", "it's", "x'); DROP TABLE prefs; --", "Ünïcödé ключ", "" };

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        // Declared before the stores, here and in the other tests, so that it is disposed after
        // them and the folder outlives its open files.
        using var dir = new TempDir();
        string path = dir.File("store.db");
        var samples = Samples();
        using (var store = SqliteStore.Open(path))
        {
            // TotalCoins and totalcoins receive different values, so a key comparison that ignored
            // case would overwrite the first and fail below.
            for (int i = 0; i < Keys.Length; i++) store.Set(Keys[i], samples[i]);
            store.Set("Gone", StoreValue.FromInt(3));
            Assert.True(store.Delete("Gone"));
            // The second write changes the type as well as the value, so both must be replaced.
            store.Set("Changed", StoreValue.FromInt(1));
            store.Set("Changed", StoreValue.FromFloat(1.5f));
        }

        using var reopened = SqliteStore.Open(path);
        for (int i = 0; i < Keys.Length; i++)
        {
            Assert.True(reopened.TryGet(Keys[i], out var v), Keys[i]);
            Assert.Equal(samples[i], v);
        }
        Assert.False(reopened.TryGet("Gone", out _));
        Assert.True(reopened.TryGet("Changed", out var changed));
        Assert.Equal(StoreValue.FromFloat(1.5f), changed);
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void Each_write_is_committed_at_once_and_a_batch_commits_when_it_ends()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        using var store = SqliteStore.Open(path);

        store.Set("Single", StoreValue.FromInt(7));
        // Read over a separate connection, which sees committed data only.
        Assert.Equal("7", ReadOnDisk(path, "Single"));

        using (store.Batch())
        {
            store.Set("A", StoreValue.FromInt(1));
            // Ending the inner batch must not commit: B stays off the disk until the outer batch
            // ends too.
            using (store.Batch()) store.Set("B", StoreValue.FromInt(2));
            Assert.True(store.TryGet("B", out _)); // reads see the batch at once
            Assert.Null(ReadOnDisk(path, "A"));    // the file does not, until the outer batch ends
            Assert.Null(ReadOnDisk(path, "B"));
        }
        Assert.Equal("1", ReadOnDisk(path, "A"));
        Assert.Equal("2", ReadOnDisk(path, "B"));
    }

    [Fact]
    public void A_game_killed_without_closing_the_store_keeps_every_write_it_made()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        // Held without using, because the copy below has to be taken while the store is still
        // open.
        var store = SqliteStore.Open(path);
        for (int coins = 10; coins <= 500; coins += 10) store.Set("TotalCoins", StoreValue.FromInt(coins));
        using (store.Batch())
        {
            store.Set("TotalLevels", StoreValue.FromInt(3));
            store.Set("Bus002", StoreValue.FromInt(1));
        }

        // What a kill leaves behind: the files as they are at this moment, never closed.
        string crashed = dir.File("crashed");
        Directory.CreateDirectory(crashed);
        // The pattern also catches the journal files beside the database. In write-ahead mode the
        // latest commits may exist only there, so copying store.db alone could lose them.
        foreach (string file in Directory.GetFiles(dir.Path, "store.db*"))
        {
            // The store still has these files open, so the reader must allow others to read and
            // write.
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var copy = File.Create(Path.Combine(crashed, Path.GetFileName(file)));
            source.CopyTo(copy);
        }

        using var after = SqliteStore.Open(Path.Combine(crashed, "store.db"));
        Assert.Null(after.SetAsidePath);
        // Entries come in key order, so Bus002 leads although it was written last, and TotalCoins
        // holds the last of its fifty values.
        Assert.Equal(new[] { ("Bus002", 1), ("TotalCoins", 500), ("TotalLevels", 3) },
            after.Entries().Select(e => (e.Key, e.Value.IntValue)));
        // Closing earlier would let SQLite fold the journal into the main file, and the copy would
        // no longer look like a killed game.
        store.Dispose();
    }

    [Fact]
    public void The_file_uses_a_write_ahead_journal()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        using var store = SqliteStore.Open(path);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // SQLite keeps this mode in the database file, so a second connection reports what the
        // store has set.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Each kind needs a case in MakeUnreadable; without one no file is made and reading its bytes
    /// fails.
    /// </summary>
    public static TheoryData<string> UnreadableFiles() => new() { "garbage", "text", "truncated", "small-truncated", "header-only", "foreign" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_with_one_error_and_a_fresh_store_works(string kind)
    {
        new HeadlessHost();
        // The error counter is static, so it is cleared before exact counts are checked.
        Log.ResetCounters();
        using var dir = new TempDir();
        string path = dir.File("store.db");
        MakeUnreadable(path, kind);
        // Read before opening, to prove that the file set aside is identical byte for byte.
        byte[] original = File.ReadAllBytes(path);

        using (var store = SqliteStore.Open(path))
        {
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith(path + ".corrupt-", store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Empty(store.Entries());
            store.Set("TotalCoins", StoreValue.FromInt(40));
        }
        Assert.Equal(1, Log.ErrorCount);

        // A second opening shows that the fresh store took over the old path and that the error is
        // not reported again.
        using var again = SqliteStore.Open(path);
        Assert.Null(again.SetAsidePath);
        Assert.True(again.TryGet("TotalCoins", out var coins));
        Assert.Equal(40, coins.IntValue);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Values_of_the_wrong_type_read_as_missing_with_one_error_and_the_rest_is_kept()
    {
        new HeadlessHost();
        Log.ResetCounters();
        using var dir = new TempDir();
        string path = dir.File("store.db");
        using (var s = SqliteStore.Open(path))
        {
            s.Set("TotalCoins", StoreValue.FromInt(900));
            s.Set("MusicPrefs", StoreValue.FromFloat(0.3f));
            s.Set("Word", StoreValue.FromInt(1));
            s.Set("Huge", StoreValue.FromInt(1));
            s.Set("Kind", StoreValue.FromInt(1));
            s.Set("Blob", StoreValue.FromString("x"));
        }
        // Raw statements create rows that Set cannot: text under an int, a number above the int
        // limit of 2147483647, an unknown kind and a blob under a string. The last statement
        // stores a whole number under a float, which stays valid.
        Sql(path, "UPDATE prefs SET value = 'abc' WHERE key = 'Word';" +
                  "UPDATE prefs SET value = 5000000000 WHERE key = 'Huge';" +
                  "UPDATE prefs SET kind = 9 WHERE key = 'Kind';" +
                  "UPDATE prefs SET value = x'00ff' WHERE key = 'Blob';" +
                  "UPDATE prefs SET value = 1 WHERE key = 'MusicPrefs'");

        using var store = SqliteStore.Open(path);
        Assert.Null(store.SetAsidePath);
        Assert.Equal(new[] { "MusicPrefs", "TotalCoins" }, store.Entries().Select(e => e.Key));
        Assert.True(store.TryGet("MusicPrefs", out var music));
        Assert.Equal(StoreValue.FromFloat(1f), music); // a whole number in a float key is still that float
        // Four rows are bad, yet the opening reports them as a single error.
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        MakeUnreadable(path, "garbage");
        string? first;
        using (var s = SqliteStore.Open(path)) first = s.SetAsidePath;
        // Both openings can fall within one second, so a name built from the time alone could
        // repeat and the first file would be lost.
        MakeUnreadable(path, "text");
        using var second = SqliteStore.Open(path);
        Assert.NotEqual(first, second.SetAsidePath);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(second.SetAsidePath));
    }

    [Fact]
    public void An_empty_file_becomes_a_fresh_store_without_an_error()
    {
        new HeadlessHost();
        Log.ResetCounters();
        using var dir = new TempDir();
        string path = dir.File("store.db");
        // SQLite takes a file of zero length for a new, empty database, so this is not damage.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var store = SqliteStore.Open(path);
        store.Set("k", StoreValue.FromInt(1));
        Assert.Null(store.SetAsidePath);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_refused_and_left_alone()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "x");

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(path));
        Assert.Contains(path, e.Message);
        Assert.True(File.Exists(Path.Combine(path, "keep.txt")));
        // GetFiles lists files and not folders, so an empty result means that nothing was created
        // or set aside next to the folder.
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_store_from_a_newer_version_is_refused_and_left_as_it_is()
    {
        using var dir = new TempDir();
        string path = dir.File("store.db");
        using (var s = SqliteStore.Open(path)) s.Set("TotalCoins", StoreValue.FromInt(77));
        // One above the version this build knows stands in for a store written by a later release.
        Sql(path, $"PRAGMA user_version = {SqliteStore.SchemaVersion + 1}");
        byte[] before = File.ReadAllBytes(path);

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(path));
        Assert.Contains("newer version", e.Message);
        // Pooled connections can keep the file open after disposal; clearing them releases it
        // before its bytes are read.
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_file_where_the_folder_should_be_is_refused_and_left_alone()
    {
        using var dir = new TempDir();
        // A plain file sits where the parent folder is needed, so the folder can be neither used
        // nor created.
        string notAFolder = dir.File("data");
        File.WriteAllText(notAFolder, "player notes");

        Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(Path.Combine(notAFolder, "store.db")));
        Assert.Equal("player notes", File.ReadAllText(notAFolder));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_is_refused_and_the_file_left_untouched()
    {
        // Permissions do not bind root, and the modes below are Unix ones.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        using var dir = new TempDir();
        string path = dir.File("store.db");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // Read and execute still allow files in the folder to be found and read, but none can be
        // created or renamed, so setting the bad file aside is impossible.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(path));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        }
        finally
        {
            // Write permission has to come back before the folder is disposed. The finally block
            // runs first, because dir belongs to the enclosing scope.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Leaves a file at path that is not a usable store, with its connections closed, so the caller
    /// can read it and open it afresh.
    /// </summary>
    private static void MakeUnreadable(string path, string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[64 * 1024];
                // The fixed seed gives the same bytes in each run.
                new Random(4).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text":
                File.WriteAllText(path, "not a database\n");
                break;
            case "truncated":
                using (var s = SqliteStore.Open(path))
                {
                    using (s.Batch())
                    {
                        // About 100,000 characters of values spread over many pages, so cutting
                        // the file in half loses real content and not just spare space.
                        for (int i = 0; i < 2000; i++) s.Set("key-" + i, StoreValue.FromString(new string('v', 50)));
                    }
                }
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "small-truncated":
            case "header-only":
                using (var s = SqliteStore.Open(path)) s.Set("TotalCoins", StoreValue.FromInt(5));
                // An SQLite header takes 100 bytes, so a cut at 60 leaves not even that whole.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(kind == "header-only" ? 60 : f.Length / 2);
                break;
            case "foreign":
                // A sound database, but with another program's table, so it must be refused for
                // its contents and not for damage.
                Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES ('hello')");
                break;
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Goes around the store to change the file directly. Without pooling the connection really
    /// closes on return, so nothing holds the file when the store opens it.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the stored value as text, or null when no row has the key, which is how the batch
    /// test sees that a write is not yet committed.
    /// </summary>
    private static string? ReadOnDisk(string path, string key)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar()?.ToString();
    }
}
