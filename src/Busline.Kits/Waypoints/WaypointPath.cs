using System.Numerics;
using Busline.Engine;

namespace Busline.Kits.Waypoints;

/// <summary>
/// A walking path: its children, in order, are the waypoints. The path moves with its parent (a path on
/// the bus follows the bus), so waypoints are read in world space when they are needed.
/// </summary>
public sealed class WaypointPath : Component
{
    public int Count => transform.childCount;

    public Vector3 GetWaypoint(int index) => transform.GetChild(index).position;

    public Transform GetWaypointTransform(int index) => transform.GetChild(index);

    /// <summary>Length along the waypoints, in metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(GetWaypoint(i - 1), GetWaypoint(i));
            return sum;
        }
    }

    /// <summary>Creates a path object under <paramref name="parent"/> with one waypoint child per point (local to the path).</summary>
    public static WaypointPath Create(string name, Transform? parent, params Vector3[] localPoints)
    {
        var go = new GameObject(name, parent);
        var path = go.AddComponent<WaypointPath>();
        for (int i = 0; i < localPoints.Length; i++)
        {
            GameObject.Create($"Waypoint {i}", go.transform, localPoints[i]);
        }
        return path;
    }
}
