using System.Numerics;

namespace Busline.Engine.Navigation;

/// <summary>Where a point lands on a graph: the edge, how far along it (0 at <c>from</c>, 1 at <c>to</c>) and the point.</summary>
public readonly record struct NavSnap(int edge, float t, Vector3 point, float distance);

/// <summary>
/// A graph of roads or lanes. Nodes are points (junctions and bends), edges are straight segments
/// between them, two-way (a centre line) or one-way (a lane, driven from its first node to its second), each in an area (a bit of a mask: 1 city roads, 2 off-road tracks ...).
/// Queries snap both ends onto the nearest edge (measured across the ground, ignoring height) and search
/// the shortest way over the edges with A*. Searching reuses its buffers, so a query allocates nothing
/// once the graph has been searched at its current size.
/// </summary>
public sealed class NavGraph
{
    private readonly List<Vector3> _nodes = new();
    private readonly List<Edge> _edges = new();
    private readonly List<List<int>> _adjacent = new();

    // Search buffers, sized to the node count plus the two virtual end points.
    private float[] _cost = Array.Empty<float>();
    private int[] _previous = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _search;
    private readonly List<int> _reversed = new();

    public NavGraph(string name = "roads") => this.name = name;

    public string name { get; }
    public int NodeCount => _nodes.Count;
    public int EdgeCount => _edges.Count;

    public Vector3 GetNode(int index) => _nodes[index];

    public (int from, int to, int area) GetEdge(int index)
    {
        var e = _edges[index];
        return (e.A, e.B, e.Area);
    }

    public int AddNode(Vector3 position)
    {
        _nodes.Add(position);
        _adjacent.Add(new List<int>(4));
        return _nodes.Count - 1;
    }

    /// <summary>Adds a node, or returns an existing one closer than <paramref name="mergeDistance"/>.</summary>
    public int AddOrFindNode(Vector3 position, float mergeDistance = 0.5f)
    {
        float best = mergeDistance * mergeDistance;
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (Vector3.DistanceSquared(_nodes[i], position) <= best) return i;
        }
        return AddNode(position);
    }

    /// <summary>Adds a segment from node a to node b; a one-way segment (a lane) is driven from a to b only.</summary>
    public int AddEdge(int a, int b, int area = 1, bool oneWay = false)
    {
        if ((uint)a >= (uint)_nodes.Count || (uint)b >= (uint)_nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"Edge {a}-{b} names a node that does not exist ({_nodes.Count} nodes).");
        if (a == b) throw new ArgumentException("An edge needs two different nodes.", nameof(b));
        if (area == 0) throw new ArgumentException("An edge needs an area bit.", nameof(area));
        _edges.Add(new Edge(a, b, area, Vector3.Distance(_nodes[a], _nodes[b]), oneWay));
        int index = _edges.Count - 1;
        _adjacent[a].Add(index);
        if (!oneWay) _adjacent[b].Add(index);
        return index;
    }

    /// <summary>Adds a chain of edges through the points (each joined to the last), merging with existing nodes.</summary>
    public void AddPolyline(IReadOnlyList<Vector3> points, int area = 1, float mergeDistance = 0.5f) =>
        AddPolyline(points, area, mergeDistance, false);

    /// <summary>A chain of edges; one-way chains run in the order of the points. Returns the first and last node.</summary>
    public (int first, int last) AddPolyline(IReadOnlyList<Vector3> points, int area, float mergeDistance, bool oneWay)
    {
        int first = -1, last = -1;
        for (int i = 0; i < points.Count; i++)
        {
            int n = mergeDistance > 0 ? AddOrFindNode(points[i], mergeDistance) : AddNode(points[i]);
            if (first < 0) first = n;
            if (last >= 0 && last != n) AddEdge(last, n, area, oneWay);
            last = n;
        }
        return (first, last);
    }

    public bool IsOneWay(int edge) => _edges[edge].OneWay;

    /// <summary>The nearest point on an edge of the mask within <paramref name="maxDistance"/> (across the ground).</summary>
    public bool Snap(Vector3 point, float maxDistance, out NavSnap snap, int areaMask = -1)
    {
        snap = default;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int i = 0; i < _edges.Count; i++)
        {
            var e = _edges[i];
            if ((e.Area & areaMask) == 0) continue;
            var a = _nodes[e.A];
            var b = _nodes[e.B];
            float t = ProjectFlat(point, a, b);
            var p = Vector3.Lerp(a, b, t);
            float dx = p.X - point.X, dz = p.Z - point.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 <= best)
            {
                best = d2;
                snap = new NavSnap(i, t, p, MathF.Sqrt(d2));
                found = true;
            }
        }
        return found;
    }

    /// <summary>Distance across the ground from the point to the nearest edge (infinity on an empty graph).</summary>
    public float DistanceToNetwork(Vector3 point, int areaMask = -1) =>
        Snap(point, float.MaxValue, out var s, areaMask) ? s.distance : float.PositiveInfinity;

    /// <summary>
    /// Shortest way from <paramref name="from"/> to <paramref name="to"/>, both snapped onto the graph within
    /// <paramref name="maxSnap"/>. <paramref name="corners"/> gets the snapped start, the nodes passed and the
    /// snapped end. False (and no corners) when either end is off the network or no way joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, int areaMask = -1, float maxSnap = 30f)
    {
        corners.Clear();
        if (!Snap(from, maxSnap, out var s, areaMask) || !Snap(to, maxSnap, out var g, areaMask)) return false;
        return FindPath(s, g, corners, areaMask);
    }

    public bool FindPath(NavSnap start, NavSnap goal, List<Vector3> corners, int areaMask = -1)
    {
        corners.Clear();
        if (start.edge == goal.edge && (!_edges[start.edge].OneWay || start.t <= goal.t))
        {
            corners.Add(start.point);
            corners.Add(goal.point);
            return true;
        }

        int n = _nodes.Count;
        EnsureBuffers(n + 2);
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }
        int startId = n, goalId = n + 1;
        var se = _edges[start.edge];
        var ge = _edges[goal.edge];
        _heapCount = 0;

        Open(startId, 0f, -1, goal.point, start.point);
        // The start point leads to both ends of its edge.
        if (!se.OneWay) Relax(startId, se.A, start.t * se.Length, goal.point);
        Relax(startId, se.B, (1f - start.t) * se.Length, goal.point);
        _closed[startId] = true;

        while (_heapCount > 0)
        {
            int u = PopMin();
            if (_closed[u]) continue;
            _closed[u] = true;
            if (u == goalId) break;
            if (u == ge.A) Relax(u, goalId, goal.t * ge.Length, goal.point);
            if (u == ge.B && !ge.OneWay) Relax(u, goalId, (1f - goal.t) * ge.Length, goal.point);
            var list = _adjacent[u];
            for (int k = 0; k < list.Count; k++)
            {
                var e = _edges[list[k]];
                if ((e.Area & areaMask) == 0) continue;
                int v = e.A == u ? e.B : e.A;
                Relax(u, v, e.Length, goal.point);
            }
        }

        if (_stamp[goalId] != _search || !_closed[goalId]) return false;
        _reversed.Clear();
        for (int v = goalId; v != -1; v = _previous[v]) _reversed.Add(v);
        for (int i = _reversed.Count - 1; i >= 0; i--)
        {
            int v = _reversed[i];
            corners.Add(v == startId ? start.point : v == goalId ? goal.point : _nodes[v]);
        }
        return true;
    }

    private Vector3 PositionOf(int id, Vector3 goal) => id < _nodes.Count ? _nodes[id] : goal;

    private void Relax(int u, int v, float length, Vector3 goal)
    {
        float c = _cost[u] + length;
        if (_stamp[v] == _search && (_closed[v] || _cost[v] <= c)) return;
        Open(v, c, u, goal, PositionOf(v, goal));
    }

    private void Open(int v, float cost, int previous, Vector3 goal, Vector3 position)
    {
        _stamp[v] = _search;
        _cost[v] = cost;
        _previous[v] = previous;
        _closed[v] = false;
        Push(v, cost + Vector3.Distance(position, goal));
    }

    private void EnsureBuffers(int size)
    {
        if (_cost.Length >= size && _heap.Length >= size + _edges.Count * 2 + 4) return;
        _cost = new float[size];
        _previous = new int[size];
        _stamp = new int[size];
        _closed = new bool[size];
        int heapSize = size + _edges.Count * 2 + 4;
        _heap = new int[heapSize];
        _heapKey = new float[heapSize];
        _search = 0;
    }

    private void Push(int v, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = v;
        _heapKey[i] = key;
    }

    private int PopMin()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int v = _heap[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
                if (_heapKey[c] >= key) break;
                _heap[i] = _heap[c];
                _heapKey[i] = _heapKey[c];
                i = c;
            }
            _heap[i] = v;
            _heapKey[i] = key;
        }
        return top;
    }

    private static float ProjectFlat(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        if (len2 < 1e-12f) return 0f;
        float t = ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2;
        return Math.Clamp(t, 0f, 1f);
    }

    private readonly record struct Edge(int A, int B, int Area, float Length, bool OneWay);
}
