using Busline.Tests.Store;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Busline.Tests.Reliability;

/// <summary>
/// The save and the data folder in bad states, met by the real executable: a bad file is moved aside and
/// the game starts fresh (the player's file kept byte for byte beside it); a place that cannot hold a
/// save stops the game with one line on stderr and exit code 2, and leaves everything as it was.
/// </summary>
public sealed class HostileFileTests(ITestOutputHelper output)
{
    private static readonly string[] Quick = { "--headless", "--skip-splash", "--max-seconds", "0.5" };

    private static string[] Args(string dataDir, params string[] more) =>
        Quick.Concat(new[] { "--data-dir", dataDir }).Concat(more).ToArray();

    /// <summary>A store of a player with some progress, written by the game itself and then edited.</summary>
    private static void WriteProgress(TempDir dir)
    {
        var first = GameProcess.Run(Args(dir.Path));
        Assert.Equal(0, first.ExitCode);
        Sql(dir.File("store.db"), "UPDATE prefs SET value = 4 WHERE key = 'TotalLevels'; " +
            "INSERT INTO prefs(key, kind, value) VALUES ('TotalCoins', 0, 1234)");
    }

    public static TheoryData<string> UnreadableStores() => new() { "random-bytes", "truncated", "zeroed-header" };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void An_unreadable_store_is_moved_aside_unchanged_and_the_game_starts_fresh(string kind)
    {
        using var dir = new TempDir();
        string store = dir.File("store.db");
        WriteProgress(dir);
        switch (kind)
        {
            case "random-bytes":
                var bytes = new byte[40_000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(store, bytes);
                break;
            case "truncated":
                // Enough rows to span many pages, then the tail cut off mid-page.
                Sql(store, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000) " +
                           "INSERT INTO prefs(key, kind, value) SELECT 'Filler' || i, 2, printf('%.80c', 'x') FROM n");
                using (var f = new FileStream(store, FileMode.Open)) f.SetLength(f.Length * 2 / 3 + 100);
                break;
            case "zeroed-header":
                using (var f = new FileStream(store, FileMode.Open)) f.Write(new byte[100]);
                break;
        }
        byte[] damaged = File.ReadAllBytes(store);

        var run = GameProcess.Run(Args(dir.Path, "--report", dir.File("r.json")));
        output.WriteLine(run.Stderr);

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.HasStackTrace, run.Stderr);
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "store.db.corrupt-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var report = GameProcess.ReadReport(dir.File("r.json"));
        Assert.Equal(1, report.GetProperty("store").GetProperty("FirstTimeLoaded").GetInt32());
        Assert.True(report.GetProperty("errors").GetInt32() >= 1);
        Assert.Contains("store.db", File.ReadAllText(dir.File("busline.log")));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_read_as_missing_and_every_other_key_of_the_save_is_kept()
    {
        using var dir = new TempDir();
        WriteProgress(dir);
        // The right table, wrong values: text for a number, a float marked as a whole number, a blob, a NULL kind.
        Sql(dir.File("store.db"),
            "UPDATE prefs SET value = 'lots' WHERE key = 'TotalCoins'; " +
            "UPDATE prefs SET value = 2.5 WHERE key = 'CurrentBus'; " +
            "UPDATE prefs SET value = x'0102' WHERE key = 'Control'; " +
            "INSERT INTO prefs(key, kind, value) VALUES ('Dayz', 7, 3)");

        var run = GameProcess.Run(Args(dir.Path, "--report", dir.File("r.json")));

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.HasStackTrace, run.Stderr);
        Assert.Empty(Directory.GetFiles(dir.Path, "store.db.corrupt-*"));
        var store = GameProcess.ReadReport(dir.File("r.json")).GetProperty("store");
        Assert.Equal(4, store.GetProperty("TotalLevels").GetInt32()); // progress kept
        Assert.Equal(1, store.GetProperty("FirstTimeLoaded").GetInt32());
        foreach (string bad in new[] { "TotalCoins", "CurrentBus", "Control", "Dayz" })
        {
            if (store.TryGetProperty(bad, out var v)) Assert.Equal(0, v.GetInt32()); // missing reads as 0
        }
        Assert.Contains("wrong type", File.ReadAllText(dir.File("busline.log")));
    }

    /// <summary>Places where no save can live. Each case returns the file or folder that must be left as it was.</summary>
    public static TheoryData<string> UnusablePlaces() => new() { "data-dir-is-a-file", "parent-is-a-file", "store-is-a-folder", "read-only-folder", "read-only-store" };

    [Theory]
    [MemberData(nameof(UnusablePlaces))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_place_that_cannot_hold_the_save_is_one_line_and_exit_code_2_with_nothing_changed(string kind)
    {
        bool permissions = kind.StartsWith("read-only", StringComparison.Ordinal);
        int? user = null;
        if (permissions && !GameProcess.UnprivilegedUser(out user, out string why))
        {
            output.WriteLine($"skipped: {why}");
            return;
        }
        using var dir = new TempDir();
        string dataDir = dir.Path;
        string keep;
        switch (kind)
        {
            case "data-dir-is-a-file":
                dataDir = keep = dir.File("data");
                File.WriteAllText(keep, "a note the player keeps here");
                break;
            case "parent-is-a-file":
                keep = dir.File("notes");
                File.WriteAllText(keep, "a note the player keeps here");
                dataDir = Path.Combine(keep, "busline");
                break;
            case "store-is-a-folder":
                keep = dir.File("store.db");
                Directory.CreateDirectory(keep);
                File.WriteAllText(Path.Combine(keep, "inside.txt"), "x");
                break;
            default:
                WriteProgress(dir);
                keep = dir.File("store.db");
                if (kind == "read-only-folder")
                {
                    File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                        UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                }
                else
                {
                    // A folder the player may write, a save they may only read (the log written by the
                    // set-up run belongs to root; the game may start a new one).
                    File.Delete(dir.File("busline.log"));
                    File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
                    foreach (string f in Directory.GetFiles(dir.Path, "store.db*")) File.SetUnixFileMode(f, (UnixFileMode)0b100_100_100);
                }
                break;
        }
        var before = Snapshot(dir.Path);

        var run = GameProcess.Run(Args(dataDir), permissions ? user : null);
        output.WriteLine(run.Stderr);

        Assert.Equal(2, run.ExitCode);
        Assert.False(run.HasStackTrace, run.Stderr);
        string line = Assert.Single(run.ErrorLines);
        // The line names what is in the way: the store, or the folder itself when nothing can be written there.
        Assert.True(line.Contains(Path.GetFileName(keep)) || (kind == "read-only-folder" && line.Contains(dir.Path)), line);
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
        Assert.Equal(before, Snapshot(dir.Path));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_the_first_keeps_its_coins()
    {
        using var dir = new TempDir();
        WriteProgress(dir);
        string report = dir.File("first.json");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "busline.dll"), "--headless", "--data-dir", dir.Path,
                     "--seed", "1", "--autopilot", "free:40", "--report", report })
            start.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(start)!;
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        // Wait until the first copy holds the folder (its log says it has started).
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !File.ReadAllText(dir.File("busline.log")).Contains("autopilot: plan")) Thread.Sleep(50);

        var second = GameProcess.Run(Args(dir.Path));
        first.WaitForExit(60_000);

        Assert.Equal(2, second.ExitCode);
        Assert.Contains("another copy", Assert.Single(second.ErrorLines));
        Assert.Equal(0, first.ExitCode);
        int coins = GameProcess.ReadReport(report).GetProperty("store").GetProperty("TotalCoins").GetInt32();
        using var c = new SqliteConnection($"Data Source={dir.File("store.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'TotalCoins'";
        Assert.Equal(coins, Convert.ToInt32(cmd.ExecuteScalar()));
    }

    /// <summary>
    /// Every file and folder under <paramref name="root"/> with its bytes, to show nothing changed. The
    /// game's own log and its lock file may be started before the store is refused.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string d in Directory.GetDirectories(root, "*", SearchOption.AllDirectories)) all[Path.GetRelativePath(root, d) + "/"] = "";
        foreach (string f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(f) is "busline.log" or Busline.App.GameRun.LockFile) continue;
            all[Path.GetRelativePath(root, f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        }
        return all;
    }

    private static void Sql(string path, string sql)
    {
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
    }
}
