using System.Numerics;

namespace Busline.App.Autopilot;

/// <summary>
/// Turns the navigation's corner list into a line a bus can follow: short jogs inside a junction (where
/// one lane's end meets the next lane's start) fold into the one corner they stand for, and every corner
/// is rounded with an arc a long vehicle can steer round. Also tells how fast a bend on such a line can
/// be taken. Works across the ground (x, z); heights are carried along.
/// </summary>
public static class DrivingLine
{
    /// <summary>Segments shorter than this between two bends are folded into one corner, metres.</summary>
    public const float JogLength = 6f;

    /// <summary>Radians both ends of a short segment must turn for it to count as a jog (a track's fine bends do not).</summary>
    private const float JogTurn = 1.2f;

    /// <summary>Longest stretch of line a turn at one point is taken to spread over, metres.</summary>
    private const float SpreadLength = 5f;

    /// <summary>Radius below which a corner is left sharp (the bus takes it at a crawl anyway), metres.</summary>
    private const float MinRadius = 2f;

    /// <summary>Degrees of arc between two points of a rounded corner.</summary>
    public const float ArcStep = 10f;

    /// <summary>Share of a segment one rounded corner may use (two corners share a segment).</summary>
    private const float MaxShare = 0.45f;

    private static readonly List<Vector3> Folded = new();

    /// <summary>
    /// The smoothed line of <paramref name="corners"/> into <paramref name="into"/> (cleared first); the
    /// first and last points stay where they are.
    /// </summary>
    public static void Smooth(IReadOnlyList<Vector3> corners, float radius, List<Vector3> into)
    {
        into.Clear();
        Fold(corners, Folded);
        int n = Folded.Count;
        if (n < 3)
        {
            into.AddRange(Folded);
            return;
        }
        into.Add(Folded[0]);
        for (int i = 1; i < n - 1; i++) Round(Folded[i - 1], Folded[i], Folded[i + 1], radius, into);
        into.Add(Folded[n - 1]);
    }

    /// <summary>
    /// Speed for the bend at point <paramref name="i"/> of a line: from the turn there over the length
    /// of the segments beside it, the speed at which the sideways pull stays at <paramref name="lateral"/>.
    /// </summary>
    public static float BendSpeed(IReadOnlyList<Vector3> line, int i, float lateral, float crawl, float top)
    {
        if (i <= 0 || i >= line.Count - 1) return top;
        var a = Flat(line[i] - line[i - 1]);
        var b = Flat(line[i + 1] - line[i]);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return top;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        float turn = MathF.Acos(cos);
        if (turn < 0.02f) return top;
        // A turn of `turn` radians spread over the neighbouring half-segments: radius = length / angle.
        // A corner sharper than a rounded arc's step was left sharp: it turns on the spot, however long the legs are.
        float spread = 0.5f * (la + lb);
        if (turn > (ArcStep + 2f) * MathF.PI / 180f) spread = MathF.Min(spread, SpreadLength);
        float radius = spread / turn;
        return Math.Clamp(MathF.Sqrt(lateral * radius), crawl, top);
    }

    /// <summary>Copies the corners, folding each short jog between two bends into the corner the two long legs meet at.</summary>
    private static void Fold(IReadOnlyList<Vector3> corners, List<Vector3> into)
    {
        into.Clear();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var p = corners[i];
            // A short segment from p to the next corner, with a long leg on either side: both ends of the
            // jog become the meeting point of the two legs.
            if (i >= 1 && i + 2 < n && into.Count >= 1 &&
                Flat(corners[i + 1] - p).Length() < JogLength &&
                Turn(into[^1], p, corners[i + 1]) > JogTurn && Turn(p, corners[i + 1], corners[i + 2]) > JogTurn &&
                Meet(into[^1], p, corners[i + 1], corners[i + 2], out var corner) &&
                Flat(corner - p).Length() < JogLength * 1.5f)
            {
                // Points of the way in that lie past the corner would make the line double back.
                while (into.Count >= 2 && Vector3.Dot(Flat(into[^1] - into[^2]), Flat(corner - into[^1])) < 0f) into.RemoveAt(into.Count - 1);
                into.Add(corner);
                i++; // the jog's other end is folded in too
                continue;
            }
            if (into.Count > 0 && Flat(p - into[^1]).Length() < 0.05f) continue;
            into.Add(p);
        }
    }

    /// <summary>How far the way turns at b, coming from a and going on to c, in radians (across the ground).</summary>
    private static float Turn(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Flat(b - a);
        var v = Flat(c - b);
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-4f || lv < 1e-4f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    /// <summary>Where the line through a→b meets the line through c→d (across the ground); false when they run parallel.</summary>
    private static bool Meet(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 at)
    {
        at = b;
        float rx = b.X - a.X, rz = b.Z - a.Z;
        float sx = d.X - c.X, sz = d.Z - c.Z;
        float den = rx * sz - rz * sx;
        if (MathF.Abs(den) < 1e-4f * MathF.Sqrt((rx * rx + rz * rz) * (sx * sx + sz * sz)) || MathF.Abs(den) < 1e-8f) return false;
        float t = ((c.X - a.X) * sz - (c.Z - a.Z) * sx) / den;
        at = new Vector3(a.X + rx * t, (b.Y + c.Y) * 0.5f, a.Z + rz * t);
        return true;
    }

    /// <summary>Adds corner <paramref name="p"/> rounded with an arc (or the corner itself when it hardly bends).</summary>
    private static void Round(Vector3 prev, Vector3 p, Vector3 next, float radius, List<Vector3> into)
    {
        var a = Flat(p - prev);
        var b = Flat(next - p);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f)
        {
            into.Add(p);
            return;
        }
        a /= la;
        b /= lb;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (turn < 3f * MathF.PI / 180f || turn > 175f * MathF.PI / 180f)
        {
            into.Add(p);
            return;
        }
        float half = MathF.Tan(turn * 0.5f);
        float tangent = MathF.Min(radius * half, MaxShare * MathF.Min(la, lb));
        float r = tangent / half;
        if (r < MinRadius)
        {
            into.Add(p);
            return;
        }
        var start = p - a * tangent;
        // The arc's centre lies to the inside of the turn.
        float side = a.X * b.Z - a.Z * b.X; // > 0: turning left (toward -x of the heading in this frame)
        var normal = side > 0 ? new Vector3(-a.Z, 0f, a.X) : new Vector3(a.Z, 0f, -a.X);
        var centre = start + normal * r;
        int steps = Math.Max(1, (int)MathF.Ceiling(turn * 180f / MathF.PI / ArcStep));
        var from = start - centre;
        float sign = side > 0 ? 1f : -1f;
        for (int k = 0; k <= steps; k++)
        {
            float ang = sign * turn * k / steps;
            float c = MathF.Cos(ang), s = MathF.Sin(ang);
            // Rotate `from` about Y by ang (counter-clockwise seen from above for positive ang in x-z).
            var v = new Vector3(from.X * c - from.Z * s, 0f, from.X * s + from.Z * c);
            into.Add(new Vector3(centre.X + v.X, p.Y, centre.Z + v.Z));
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
