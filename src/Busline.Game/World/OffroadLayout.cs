using System.Numerics;
using Busline.Game.Content;

namespace Busline.Game.World;

/// <summary>A dirt track: smoothed centre line with ground heights, and its length.</summary>
public sealed class Track
{
    internal Track(string name, Vector3[] points)
    {
        this.name = name;
        this.points = points;
        var cum = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Cumulative = cum;
    }

    public string name { get; }
    public Vector3[] points { get; internal set; }
    internal float[] Cumulative { get; private set; }
    public float length => Cumulative[^1];

    internal void Refresh(Vector3[] withHeights)
    {
        points = withHeights;
        var cum = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Cumulative = cum;
    }

    /// <summary>The centre point and direction at fraction <paramref name="t"/> of the length.</summary>
    public (Vector3 point, Vector3 direction) At(float t)
    {
        float s = Math.Clamp(t, 0f, 1f) * length;
        int k = 1;
        while (k < points.Length - 1 && Cumulative[k] < s) k++;
        float seg = Cumulative[k] - Cumulative[k - 1];
        float f = seg < 1e-5f ? 0f : (s - Cumulative[k - 1]) / seg;
        var dir = points[k] - points[k - 1];
        dir.Y = 0;
        return (Vector3.Lerp(points[k - 1], points[k], f), dir.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(dir));
    }
}

/// <summary>A shallow water crossing on a track.</summary>
public readonly record struct Ford(string track, Vector3 centre, float radius, float waterLevel);

/// <summary>
/// The off-road area east of the city: a rolling height field (flat where it meets the city, raised into
/// a rim at its other edges), dirt tracks smoothed from the designers' control points and flattened
/// across their width, and fords where a track dips through shallow water.
/// </summary>
public sealed class OffroadLayout
{
    private readonly float[,] _heights;
    private readonly Dictionary<string, Track> _byName = new(StringComparer.Ordinal);

    public OffroadLayout(ContentNode n)
    {
        MinX = n.Float("minX");
        MinZ = n.Float("minZ");
        SizeX = n.Float("sizeX", 100f, 2000f);
        SizeZ = n.Float("sizeZ", 100f, 2000f);
        Cell = n.Float("cell", 1f, 16f);
        TrackWidth = n.Float("trackWidth", 4f, 16f);
        Seed = n.Int("seed");
        var tracks = new List<Track>();
        foreach (var t in n.Array("tracks", 1))
        {
            var name = t.String("name");
            if (_byName.ContainsKey(name)) throw t.Error("name", $"track '{name}' is named twice");
            var pts = t.Array("points", 2);
            var control = new Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) control[i] = ReadPoint(pts[i]);
            var track = new Track(name, Smooth(control, 5f));
            tracks.Add(track);
            _byName[name] = track;
        }
        Tracks = tracks;
        var fords = new List<(ContentNode node, string track, float t, float r)>();
        foreach (var f in n.Array("fords"))
        {
            var track = f.String("track");
            if (!_byName.ContainsKey(track)) throw f.Error("track", $"no track named '{track}'");
            fords.Add((f, track, f.Float("t", 0.1f, 0.9f), f.Float("radius", 4f, 30f)));
        }

        int nx = (int)MathF.Round(SizeX / Cell) + 1, nz = (int)MathF.Round(SizeZ / Cell) + 1;
        _heights = new float[nx, nz];
        var fordList = new List<Ford>();
        foreach (var (_, track, t, r) in fords)
        {
            var (c, _) = _byName[track].At(t);
            c.Y = Base(c.X, c.Z);
            fordList.Add(new Ford(track, c, r, c.Y - 0.45f));
        }
        Fords = fordList;
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float x = MinX + ix * Cell, z = MinZ + iz * Cell;
                _heights[ix, iz] = Shaped(x, z);
            }
        }
        foreach (var track in Tracks)
        {
            var p = track.points;
            var withHeights = new Vector3[p.Length];
            for (int i = 0; i < p.Length; i++) withHeights[i] = new Vector3(p[i].X, Height(p[i].X, p[i].Z), p[i].Z);
            track.Refresh(withHeights);
        }
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float SizeX { get; }
    public float SizeZ { get; }
    public float MaxX => MinX + SizeX;
    public float MaxZ => MinZ + SizeZ;
    public float Cell { get; }
    public float TrackWidth { get; }
    public int Seed { get; }
    public IReadOnlyList<Track> Tracks { get; }
    public IReadOnlyList<Ford> Fords { get; }

    /// <summary>Heights at the grid points, [x index, z index], one every <see cref="Cell"/> metres from (MinX, MinZ).</summary>
    public float[,] Heights => _heights;

    public Track? FindTrack(string name) => _byName.TryGetValue(name, out var t) ? t : null;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>Ground height, interpolated between grid points; 0 outside the area (the city's ground).</summary>
    public float Height(float x, float z)
    {
        if (!Contains(x, z)) return 0f;
        float fx = (x - MinX) / Cell, fz = (z - MinZ) / Cell;
        int ix = Math.Min((int)fx, _heights.GetLength(0) - 2), iz = Math.Min((int)fz, _heights.GetLength(1) - 2);
        float tx = fx - ix, tz = fz - iz;
        // Same split as the height-field mesh: two triangles per cell.
        float h00 = _heights[ix, iz], h10 = _heights[ix + 1, iz], h01 = _heights[ix, iz + 1], h11 = _heights[ix + 1, iz + 1];
        return tx + tz <= 1f
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1f - tx) + (h10 - h11) * (1f - tz);
    }

    /// <summary>A place on a track, in its right-hand half, facing along it (or back along it).</summary>
    public Pose Place(string trackName, float t, bool forward)
    {
        var track = FindTrack(trackName) ?? throw new ArgumentException($"No track '{trackName}'.", nameof(trackName));
        var (p, d) = track.At(t);
        if (!forward) d = -d;
        var right = new Vector3(d.Z, 0f, -d.X);
        var at = p + right * (TrackWidth * 0.25f);
        at.Y = Height(at.X, at.Z);
        return new Pose(at, Pose.HeadingOf(d));
    }

    /// <summary>Where a track's lane starts or ends: the lane's node, the track's end point, and whether traffic arrives there.</summary>
    public readonly record struct LaneEnd(string track, System.Numerics.Vector3 at, int node, bool arriving, System.Numerics.Vector3 heading);

    /// <summary>
    /// Adds every track as two one-way lane lines (area 2), one each side of the centre, and joins the
    /// lanes where tracks meet (any arriving lane to any lane leaving on another track). Returns the lane
    /// ends, so the caller can join those that meet a street.
    /// </summary>
    /// <summary>The sharpest change of way allowed from one track onto another where they meet.</summary>
    public const float MaxTurnDegrees = 115f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    public List<LaneEnd> AddToGraph(Busline.Engine.Navigation.NavGraph graph)
    {
        var ends = new List<LaneEnd>();
        var centre = new List<Vector3>();
        var lane = new List<Vector3>();
        foreach (var t in Tracks)
        {
            for (int way = 0; way < 2; way++)
            {
                centre.Clear();
                if (way == 0) centre.AddRange(t.points);
                else for (int i = t.points.Length - 1; i >= 0; i--) centre.Add(t.points[i]);
                Busline.Engine.Navigation.NavPath.OffsetRight(centre, TrackWidth * 0.25f, lane);
                for (int i = 0; i < lane.Count; i++) lane[i] = lane[i] with { Y = Height(lane[i].X, lane[i].Z) };
                var (first, last) = graph.AddPolyline(lane, WorldLayout.OffroadArea, 0f, oneWay: true);
                ends.Add(new LaneEnd(t.name, centre[0], first, arriving: false, Flat(centre[1] - centre[0])));
                ends.Add(new LaneEnd(t.name, centre[^1], last, arriving: true, Flat(centre[^1] - centre[^2])));
            }
        }
        foreach (var a in ends)
        {
            if (!a.arriving) continue;
            bool any = false;
            foreach (var d in ends)
            {
                if (d.arriving || d.track == a.track || Vector3.Distance(a.at, d.at) > 3f) continue;
                // A bus cannot swing round a hairpin where two tracks meet at a sharp angle.
                if (Busline.Engine.MathUtil.Angle(a.heading, d.heading) > MaxTurnDegrees) continue;
                graph.AddEdge(a.node, d.node, WorldLayout.OffroadArea, oneWay: true);
                any = true;
            }
            if (any) continue;
            // A dead end: turn round onto the same track's other lane.
            foreach (var d in ends)
            {
                if (!d.arriving && d.track == a.track && Vector3.Distance(a.at, d.at) <= 3f)
                    graph.AddEdge(a.node, d.node, WorldLayout.OffroadArea, oneWay: true);
            }
        }
        return ends;
    }

    // ---- the ground's shape ----------------------------------------------------------------

    /// <summary>Rolling hills before tracks and fords are cut in; flat at the city edge.</summary>
    private float Base(float x, float z)
    {
        float s = Seed * 0.37f;
        float hills = 4.4f * MathF.Sin(x / 47f + s) * MathF.Cos(z / 61f - s)
                    + 1.9f * MathF.Sin((x + 0.6f * z) / 33f + 2 * s)
                    + 0.7f * MathF.Cos((z - 0.4f * x) / 21f + s);
        float fromCity = Smooth01((x - MinX) / 110f);
        float rim = MathF.Max(Smooth01(1f - (MaxX - x) / 45f), MathF.Max(Smooth01(1f - (z - MinZ) / 45f), Smooth01(1f - (MaxZ - z) / 45f)));
        return (hills + 6f) * fromCity + rim * 18f;
    }

    private float Shaped(float x, float z)
    {
        float h = Base(x, z);
        float half = TrackWidth * 0.5f + 1f, blend = 10f;
        float best = float.MaxValue;
        Vector2 centre = default;
        foreach (var t in Tracks)
        {
            var p = t.points;
            for (int i = 1; i < p.Length; i++)
            {
                var a = new Vector2(p[i - 1].X, p[i - 1].Z);
                var b = new Vector2(p[i].X, p[i].Z);
                var q = Closest(new Vector2(x, z), a, b);
                float d = Vector2.DistanceSquared(q, new Vector2(x, z));
                if (d < best)
                {
                    best = d;
                    centre = q;
                }
            }
        }
        float dist = MathF.Sqrt(best);
        if (dist < half + blend)
        {
            float hc = Base(centre.X, centre.Y);
            float w = Smooth01((dist - half) / blend);
            h = hc + (h - hc) * w;
        }
        foreach (var f in Fords)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(f.centre.X, f.centre.Z));
            if (d < f.radius * 1.6f) h -= 1.3f * Smooth01(1f - d / (f.radius * 1.6f));
        }
        return h;
    }

    private static Vector2 Closest(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-8f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    private static float Smooth01(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v * v * (3f - 2f * v);
    }

    private static Vector2 ReadPoint(ContentNode p)
    {
        // A point is [x, z]; read it through a tiny wrapper so errors name the entry.
        var v = p.Kind == System.Text.Json.JsonValueKind.Array ? p : throw p.Error("", "expected [x, z]");
        return v.AsPair();
    }

    /// <summary>Catmull-Rom through the control points, sampled about every <paramref name="step"/> metres.</summary>
    private static Vector3[] Smooth(Vector2[] c, float step)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < c.Length - 1; i++)
        {
            var p0 = c[Math.Max(i - 1, 0)];
            var p1 = c[i];
            var p2 = c[i + 1];
            var p3 = c[Math.Min(i + 2, c.Length - 1)];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)n;
                float t2 = t * t, t3 = t2 * t;
                var q = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
                list.Add(new Vector3(q.X, 0f, q.Y));
            }
        }
        list.Add(new Vector3(c[^1].X, 0f, c[^1].Y));
        return list.ToArray();
    }
}
