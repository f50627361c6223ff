using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Navigation;

/// <summary>
/// The scene's navigation: the road and track graphs the areas registered, searched as one. A query
/// snaps both ends onto the nearest road within <see cref="MaxSnapDistance"/>; farther than that a point
/// is off the network and no path is found. Cleared when the world resets.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static readonly List<NavGraph> _graphs = new();
    private static readonly List<Vector3> _scratch = new();

    static NavMesh() => GameLoop.WorldReset += Clear;

    /// <summary>How far from a road a point may be and still count as on it (metres, across the ground).</summary>
    public static float MaxSnapDistance { get; set; } = 30f;

    public static IReadOnlyList<NavGraph> graphs => _graphs;

    public static void Register(NavGraph graph)
    {
        if (!_graphs.Contains(graph)) _graphs.Add(graph);
    }

    public static void Unregister(NavGraph graph) => _graphs.Remove(graph);

    public static void Clear()
    {
        _graphs.Clear();
        MaxSnapDistance = 30f;
    }

    /// <summary>
    /// Shortest way from <paramref name="source"/> to <paramref name="target"/> over edges in
    /// <paramref name="areaMask"/>; fills <paramref name="path"/> (reused, no allocation once its corner
    /// buffer is large enough). Both ends must snap onto the same graph.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        NavGraph? best = null;
        NavSnap bestStart = default, bestGoal = default;
        float bestScore = float.MaxValue;
        foreach (var g in _graphs)
        {
            if (!g.Snap(source, MaxSnapDistance, out var s, areaMask) || !g.Snap(target, MaxSnapDistance, out var t, areaMask)) continue;
            float score = s.distance + t.distance;
            if (score < bestScore)
            {
                bestScore = score;
                best = g;
                bestStart = s;
                bestGoal = t;
            }
        }
        if (best == null || !best.FindPath(bestStart, bestGoal, _scratch, areaMask)) return false;
        path.SetCorners(_scratch);
        return true;
    }

    /// <summary>The nearest point on any road within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out Vector3 onNetwork, float maxDistance, int areaMask = AllAreas)
    {
        onNetwork = point;
        float best = float.MaxValue;
        bool found = false;
        foreach (var g in _graphs)
        {
            if (g.Snap(point, maxDistance, out var s, areaMask) && s.distance < best)
            {
                best = s.distance;
                onNetwork = s.point;
                found = true;
            }
        }
        return found;
    }
}
