using System.Numerics;

namespace Busline.Engine.Navigation;

/// <summary>One-shot path queries for code that runs rarely (set-up, tests, planning); allocates its answer.</summary>
public static class NavPath
{
    public static bool CalculatePath(Vector3 from, Vector3 to, out Vector3[] corners, int areaMask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(from, to, areaMask, path))
        {
            corners = Array.Empty<Vector3>();
            return false;
        }
        corners = path.corners;
        return true;
    }

    /// <summary>Length of a corner list in metres.</summary>
    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
