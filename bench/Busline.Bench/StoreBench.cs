/*
 * Times Prefs calls against a SQLite store in a fresh temporary directory. SetUp installs the
 * store before the first key is written, and CleanUp closes it before deleting the directory.
 */
using BenchmarkDotNet.Attributes;
using Busline.Engine.Store;

namespace Busline.Bench;

/// <summary>Store reads (served from memory) and writes (each committed to the SQLite file at once).</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _dir = "";
    private SqliteStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("busline-bench").FullName;
        _store = SqliteStore.Open(Path.Combine(_dir, "store.db"));
        Prefs.Use(_store);
        Prefs.SetInt("TotalCoins", 100);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _store.Dispose();
        // Pooled connections can keep the file open after Dispose, which would make the delete
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public int Read() => Prefs.GetInt("TotalCoins");

    /// <summary>
    /// The counter makes each write store a new value.
    /// </summary>
    [Benchmark]
    public void Write() => Prefs.SetInt("TotalCoins", ++_n);

    [Benchmark]
    public void BatchOfThree()
    {
        using (Prefs.Batch())
        {
            // From _n = 9 the batch writes 1, 10 and 0.
            Prefs.SetInt("TotalLevels", _n & 7);
            Prefs.SetInt("TotalCoins", ++_n);
            Prefs.SetInt("CurrentBus", _n % 5);
        }
    }
}
