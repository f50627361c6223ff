using System.Diagnostics;
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.App;

/// <summary>
/// Frame timings and managed allocations of a run, recorded at the end of every frame. The first
/// <see cref="WarmUpSeconds"/> after the start and after every scene load are warm-up, not steady play:
/// building a level allocates tens of megabytes once, which says nothing about its frames.
/// </summary>
public sealed class RunMetrics : IDisposable
{
    /// <summary>Frames of the first two seconds after the start or a scene load (and the first tenth of the run) are warm-up.</summary>
    public const double WarmUpSeconds = 2.0;

    private readonly List<float> _frameMs;
    private readonly List<float> _updateMs = new();
    private readonly List<float> _renderMs = new();
    private readonly List<long> _allocated = new();
    private readonly List<bool> _steady = new();
    private double _settleUntil = WarmUpSeconds;
    private int _gen2Seen;
    private int _steadyGen2;
    private readonly int[] _gcAtStart = new int[3];
    private readonly Stopwatch _wall = new();
    private long _lastStamp;
    private long _lastAllocated;
    private int _firstSteadyFrame = -1;
    private bool _attached;

    public RunMetrics(int expectedFrames = 3600)
    {
        int capacity = Math.Clamp(expectedFrames + 16, 16, 1 << 22);
        _frameMs = new List<float>(capacity);
        _updateMs.Capacity = capacity;
        _renderMs.Capacity = capacity;
        _allocated.Capacity = capacity;
        _steady.Capacity = capacity;
    }

    public int Frames => _frameMs.Count;
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void Start()
    {
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _wall.Start();
        _lastStamp = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _gen2Seen = GC.CollectionCount(2);
        GameLoop.FrameEnded += OnFrameEnded;
        Busline.Engine.Scenes.SceneManager.sceneLoaded += OnSceneLoaded;
        _attached = true;
    }

    public void Stop()
    {
        if (!_attached) return;
        GameLoop.FrameEnded -= OnFrameEnded;
        Busline.Engine.Scenes.SceneManager.sceneLoaded -= OnSceneLoaded;
        _attached = false;
        _wall.Stop();
    }

    public void Dispose() => Stop();

    private void OnSceneLoaded(Busline.Engine.Scenes.Scene scene) => _settleUntil = Time.UnscaledTimeExact + WarmUpSeconds;

    private void OnFrameEnded()
    {
        // Read the counters first and again last, so the recording itself is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long stamp = Stopwatch.GetTimestamp();
        _frameMs.Add((float)Stopwatch.GetElapsedTime(_lastStamp, stamp).TotalMilliseconds);
        _updateMs.Add((float)GameLoop.LastUpdateMs);
        _renderMs.Add((float)GameLoop.LastRenderMs);
        _allocated.Add(allocated - _lastAllocated);
        bool steady = Time.UnscaledTimeExact >= _settleUntil;
        _steady.Add(steady);
        int gen2 = GC.CollectionCount(2);
        if (steady) _steadyGen2 += gen2 - _gen2Seen;
        _gen2Seen = gen2;
        if (_firstSteadyFrame < 0 && Time.UnscaledTimeExact >= WarmUpSeconds) _firstSteadyFrame = _frameMs.Count;
        _lastStamp = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public Percentiles FrameMs => Percentiles.Of(_frameMs);
    public Percentiles UpdateMs => Percentiles.Of(_updateMs);
    public Percentiles RenderMs => Percentiles.Of(_renderMs);

    public int GcCollections(int generation) => GC.CollectionCount(generation) - _gcAtStart[generation];

    /// <summary>Gen-2 collections that ended a steady frame (not the start-up's or a scene load's).</summary>
    public int SteadyGen2Collections => _steadyGen2;

    /// <summary>Mean managed bytes allocated per frame after the warm-up; 0 when the run never got past it.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            int skip = Math.Max(_allocated.Count / 10, _firstSteadyFrame < 0 ? _allocated.Count : _firstSteadyFrame);
            int n = 0;
            long sum = 0;
            for (int i = skip; i < _allocated.Count; i++)
            {
                if (!_steady[i]) continue;
                sum += _allocated[i];
                n++;
            }
            return n == 0 ? 0 : (double)sum / n;
        }
    }
}

/// <summary>Nearest-rank percentiles of a series of milliseconds.</summary>
public readonly record struct Percentiles(double P50, double P95, double P99, double Max)
{
    public static Percentiles Of(IReadOnlyList<float> values)
    {
        if (values.Count == 0) return default;
        var sorted = new float[values.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = values[i];
        Array.Sort(sorted);
        return new Percentiles(Rank(sorted, 0.50), Rank(sorted, 0.95), Rank(sorted, 0.99), sorted[^1]);
    }

    private static double Rank(float[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
