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

    /// <summary>
    /// The corners moved <paramref name="right"/> metres to the right of the way they run (across the
    /// ground; traffic keeps right), joined at each corner where the two offset legs meet — a driving
    /// line in a lane from a centre-line path. Into <paramref name="into"/>, which is cleared first.
    /// </summary>
    public static void OffsetRight(IReadOnlyList<Vector3> corners, float right, List<Vector3> into)
    {
        into.Clear();
        int n = corners.Count;
        if (n < 2)
        {
            for (int i = 0; i < n; i++) into.Add(corners[i]);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? Flat(corners[i] - corners[i - 1]) : Vector3.Zero;
            var after = i < n - 1 ? Flat(corners[i + 1] - corners[i]) : Vector3.Zero;
            if (before == Vector3.Zero) before = after;
            if (after == Vector3.Zero) after = before;
            var r0 = RightOf(before);
            var r1 = RightOf(after);
            var mid = r0 + r1;
            if (mid.LengthSquared() < 1e-6f)
            {
                // A U-turn: step out sideways from the way in.
                into.Add(corners[i] + r0 * right);
                continue;
            }
            mid = Vector3.Normalize(mid);
            // Keep the lane's width through the bend; cap it on very sharp turns.
            float cos = MathF.Max(Vector3.Dot(mid, r0), 0.35f);
            into.Add(corners[i] + mid * (right / cos));
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(v);
    }

    private static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>Length of a corner list in metres.</summary>
    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
