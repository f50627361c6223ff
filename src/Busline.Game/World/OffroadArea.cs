/*
 * Turns the current map's off-road layout into scene objects under one new root: terrain with its
 * collider, merged scenery, and ford pools with their triggers. BuildParts runs the three steps in
 * a fixed order, and the static caches link the first two: the terrain step notices a changed
 * layout and drops the old scenery, which the scenery step then lays out again. Game objects are
 * made afresh on each call, while terrain and scenery meshes are reused for the same layout.
 * Random choices come from generators seeded by the layout, so one map gives the same colours,
 * woods and farmsteads each time. TrackDistance and NearFord keep scenery clear of the driving
 * line and the water.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.World;

/// <summary>
/// Builds the off-road area: the rolling height-field terrain (grass, with the dirt tracks painted into
/// its vertex colours and flattened across), woods and rocks kept off the tracks, and fords — a water
/// surface and a trigger volume tagged "Water" where a track dips through.
/// </summary>
public static class OffroadArea
{
    public sealed class Parts
    {
        public required GameObject root { get; init; }
        /// <summary>
        /// Filled together with waterSurfaces in the order of the layout's fords, so index i in
        /// both lists is the same ford.
        /// </summary>
        public List<GameObject> waterVolumes { get; } = new();
        public List<MeshRenderer> waterSurfaces { get; } = new();
    }

    public static GameObject Build(Transform env) => BuildParts(env).root;

    public static Parts BuildParts(Transform env)
    {
        var map = WorldLayout.Current;
        var off = map.Offroad;
        map.RegisterNavigation();
        var root = new GameObject("Offroad", env);
        var parts = new Parts { root = root };
        // Must run before BuildScenery: it clears _sceneryMeshes when the layout has changed, and
        // without that the previous map's woods would be reused.
        BuildTerrain(off, root.transform);
        BuildScenery(off, root.transform);
        BuildFords(off, root.transform, parts);
        return parts;
    }

    // The terrain and its scenery take a while to lay out; the level scene is rebuilt on every retry,
    // so the finished meshes and collider boxes are kept for the map they were made from.
    private static OffroadLayout? _cachedFor;
    private static Mesh? _terrainMesh;
    /// <summary>
    /// Null means the scenery must be laid out again; BuildTerrain sets it so for a new layout.
    /// </summary>
    private static List<Mesh>? _sceneryMeshes;
    /// <summary>
    /// Filled by LayOutScenery beside the meshes, because merged meshes keep no trace of where each
    /// tree, rock or house stands.
    /// </summary>
    private static readonly List<(string name, Vector3 centre, Vector3 size)> _sceneryColliders = new();

    private static void BuildTerrain(OffroadLayout off, Transform root)
    {
        // Compares identity, not content: a reloaded layout counts as new even if its values are
        // equal.
        if (!ReferenceEquals(_cachedFor, off))
        {
            _cachedFor = off;
            _terrainMesh = TerrainMesh(off);
            _sceneryMeshes = null;
        }
        var terrain = WorldArt.MeshObject("Terrain", root, _terrainMesh!, WorldArt.Lit);
        // Grid sample [0, 0] stands for MinX, MinZ, so the object is moved there to line up with
        // scenery, which is built in map coordinates.
        terrain.transform.position = new Vector3(off.MinX, 0, off.MinZ);
        var field = terrain.AddComponent<HeightFieldCollider>();
        // Same cell size and heights as the mesh, so the surface driven on matches the one drawn.
        field.cellSize = off.Cell;
        field.heights = off.Heights;
        // Invisible walls behind the rim keep a bus that climbs it inside the map.
        float x0 = off.MinX, x1 = off.MaxX, z0 = off.MinZ, z1 = off.MaxZ;
        CityArea.Box(root, "Edge east", x1 - 1f, z0, x1 + 1f, z1, -5f, 40f);
        CityArea.Box(root, "Edge south", x0, z0 - 1f, x1, z0 + 1f, -5f, 40f);
        CityArea.Box(root, "Edge north", x0, z1 - 1f, x1, z1 + 1f, -5f, 40f);
    }

    private static Mesh TerrainMesh(OffroadLayout off)
    {
        var heights = off.Heights;
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        var colors = new Color[nx, nz];
        var rng = new Random(off.Seed);
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                float wx = off.MinX + x * off.Cell, wz = off.MinZ + z * off.Cell;
                float d = TrackDistance(off, wx, wz);
                float half = off.TrackWidth * 0.5f;
                // The random part adds 0 to 0.35 and the wave -0.35 to 0.35 around 0.35, so the
                // sum can pass 1 and needs the clamp.
                var grass = Color.Lerp(Palette.Grass, Palette.GrassDark, Math.Clamp((float)rng.NextDouble() * 0.35f + 0.35f + 0.35f * MathF.Sin(wx / 37f) * MathF.Cos(wz / 29f), 0f, 1f));
                // Rock starts to show above height 8 and is strongest from 18 up: at 13, rimT is
                // 0.5 and the blend 0.3.
                float rimT = Math.Clamp((heights[x, z] - 8f) / 10f, 0f, 1f);
                grass = Color.Lerp(grass, Palette.Rock, rimT * 0.6f);
                // Full dirt up to half a metre inside the track's edge, 0.8 at the edge itself,
                // and none from 2 m outside it.
                float dirt = Math.Clamp(1f - (d - half + 0.5f) / 2.5f, 0f, 1f);
                // Wheel ruts: a darker band either side of the centre.
                float rut = MathF.Abs(MathF.Abs(d) - half * 0.45f) < 0.9f ? 0.8f : 1f;
                var dirtColour = Color.Lerp(Palette.Dirt, Palette.DirtDark, (float)rng.NextDouble() * 0.4f);
                // The rut darkens only the dirt colour, so it fades out with the dirt. On a track
                // 8 m wide, half is 4 and the dark bands run from 0.9 to 2.7 m either side of the
                // centre.
                colors[x, z] = Color.Lerp(grass, dirtColour * rut, dirt);
            }
        }
        return Meshes.Heightmap(heights, off.Cell, colors, 0.125f, "offroad terrain");
    }

    /// <summary>
    /// Shortest horizontal distance from a point to the centre line of the nearest track, found by
    /// testing every segment. Squared distances are compared and one root is taken at the end. With
    /// no tracks the result is huge, so every place counts as far from a track.
    /// </summary>
    internal static float TrackDistance(OffroadLayout off, float x, float z)
    {
        float best = float.MaxValue;
        var p = new Vector2(x, z);
        foreach (var t in off.Tracks)
        {
            var pts = t.points;
            for (int i = 1; i < pts.Length; i++)
            {
                var a = new Vector2(pts[i - 1].X, pts[i - 1].Z);
                var b = new Vector2(pts[i].X, pts[i].Z);
                var ab = b - a;
                float l2 = ab.LengthSquared();
                // Nearest point on the segment as a fraction, held to its ends; a zero-length
                // segment uses its first point. From (0, 0) to (10, 0), the point (13, 4) gives
                // 1.3, clamped to 1, so the distance is 5.
                float k = l2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
                float d = Vector2.DistanceSquared(p, a + ab * k);
                if (d < best) best = d;
            }
        }
        return MathF.Sqrt(best);
    }

    private static void BuildScenery(OffroadLayout off, Transform root)
    {
        if (_sceneryMeshes == null)
        {
            // LayOutScenery only appends, so boxes left from another map would stay as invisible
            // obstacles.
            _sceneryColliders.Clear();
            _sceneryMeshes = LayOutScenery(off);
        }
        var colliders = new GameObject("Colliders", root).transform;
        foreach (var (name, centre, size) in _sceneryColliders) WorldArt.Solid(colliders, name, centre, size);
        for (int i = 0; i < _sceneryMeshes.Count; i++)
            WorldArt.MeshObject(_sceneryMeshes.Count == 1 ? "Scenery" : $"Scenery {i}", root, _sceneryMeshes[i], WorldArt.Lit);
    }

    /// <summary>
    /// Places trees, rocks, farmsteads and marker posts in one builder and records collider boxes
    /// on the way. One generator serves the first three passes in turn, so an added or removed draw
    /// shifts everything placed after it.
    /// </summary>
    private static List<Mesh> LayOutScenery(OffroadLayout off)
    {
        var g = new GeometryBuilder("offroad scenery");
        var rng = new Random(off.Seed * 31 + 7);
        int trees = 0, rocks = 0;
        // The attempt limit ends the loop when too few spots qualify, so there may be fewer than
        // 420 trees.
        for (int attempt = 0; attempt < 2600 && trees < 420; attempt++)
        {
            float x = off.MinX + 10f + (float)rng.NextDouble() * (off.SizeX - 20f);
            float z = off.MinZ + 10f + (float)rng.NextDouble() * (off.SizeZ - 20f);
            float d = TrackDistance(off, x, z);
            if (d < off.TrackWidth * 0.5f + 5f) continue;
            if (NearFord(off, x, z, 8f)) continue;
            // Woods grow in clumps: keep a tree more often where a smooth noise is high.
            float clump = 0.5f + 0.5f * MathF.Sin(x / 53f + 1.3f) * MathF.Cos(z / 41f - 0.7f);
            // The chance to keep a tree runs from 25% where clump is 0, through 62.5% at 0.5, to
            // certain at 1.
            if (rng.NextDouble() > 0.25 + 0.75 * clump) continue;
            var at = new Vector3(x, off.Height(x, z) - 0.1f, z);
            if (rng.NextDouble() < 0.55) Pine(g, at, rng);
            else CityArea.Tree(g, null, at, rng);
            // Only trees within 30 m of a track's centre line become solid, which limits the
            // collider count; the box covers the trunk's surroundings up to 3 m, not the crown.
            if (d < 30f) _sceneryColliders.Add(("Tree", at + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3f, 0.6f)));
            trees++;
        }
        for (int attempt = 0; attempt < 800 && rocks < 140; attempt++)
        {
            float x = off.MinX + 10f + (float)rng.NextDouble() * (off.SizeX - 20f);
            float z = off.MinZ + 10f + (float)rng.NextDouble() * (off.SizeZ - 20f);
            float d = TrackDistance(off, x, z);
            if (d < off.TrackWidth * 0.5f + 2.5f) continue;
            float size = 0.6f + (float)rng.NextDouble() * (d > 25f ? 2.6f : 1.0f);
            var at = new Vector3(x, off.Height(x, z), z);
            // Rock gets its own seed, so the draws inside it do not disturb this sequence.
            g.Rock(at, size, Color.Lerp(Palette.Rock, Palette.DirtDark, (float)rng.NextDouble() * 0.3f), rng.Next());
            // Small rocks get no box and can be driven through. The box reaches from 0.1 of the
            // size below the ground point to 0.7 above it.
            if (d < 30f && size > 0.9f) _sceneryColliders.Add(("Rock", at + new Vector3(0, size * 0.3f, 0), new Vector3(size * 1.4f, size * 0.8f, size * 1.4f)));
            rocks++;
        }
        // Farmsteads: a few cabins and barns set back from the tracks, on levelled ground.
        for (int attempt = 0, built = 0; attempt < 400 && built < 14; attempt++)
        {
            var t = off.Tracks[rng.Next(off.Tracks.Count)];
            var (p, dir) = t.At(0.2f + (float)rng.NextDouble() * 0.6f);
            var right = new Vector3(dir.Z, 0, -dir.X);
            float side = rng.NextDouble() < 0.5 ? -1f : 1f;
            var at = p + right * (side * (16f + (float)rng.NextDouble() * 10f));
            // The spot is at least 16 m sideways from its own track's line at that point, but a
            // bend or another track may pass closer.
            if (TrackDistance(off, at.X, at.Z) < 13f || NearFord(off, at.X, at.Z, 12f)) continue;
            if (at.X < off.MinX + 60f || at.X > off.MaxX - 50f || at.Z < off.MinZ + 50f || at.Z > off.MaxZ - 50f) continue;
            float w = 6f + (float)rng.NextDouble() * 4f, d = 5f + (float)rng.NextDouble() * 3f;
            // Lowest of the four corner heights, taken on the unturned footprint; the next step
            // takes the highest, and steep spots are dropped.
            float ground = MathF.Min(MathF.Min(off.Height(at.X - w / 2, at.Z - d / 2), off.Height(at.X + w / 2, at.Z - d / 2)),
                MathF.Min(off.Height(at.X - w / 2, at.Z + d / 2), off.Height(at.X + w / 2, at.Z + d / 2)));
            float top = MathF.Max(MathF.Max(off.Height(at.X - w / 2, at.Z - d / 2), off.Height(at.X + w / 2, at.Z - d / 2)),
                MathF.Max(off.Height(at.X - w / 2, at.Z + d / 2), off.Height(at.X + w / 2, at.Z + d / 2)));
            if (top - ground > 2.5f) continue;
            bool barn = built % 3 == 2;
            var wall = barn ? Color.Rgb(170, 60, 45) : Color.Rgb(176, 128, 84);
            // The base sinks 0.3 below the lowest corner and the walls grow to match, so no gap
            // shows downhill. With corners from 10 to 11.5, a cabin's base is at 9.7 and its walls
            // are 4.8 high, ending 3 m above the highest corner.
            House(g, new Vector3(at.X, ground - 0.3f, at.Z), w, d, top - ground + 0.3f + (barn ? 4.2f : 3f), wall, barn ? Color.Rgb(90, 80, 76) : Color.Rgb(120, 62, 48), Pose.HeadingOf(dir));
            // The stored box has no heading, so it is a square on the longer side.
            _sceneryColliders.Add(("House", new Vector3(at.X, ground + 2f, at.Z), new Vector3(MathF.Max(w, d), 4f, MathF.Max(w, d))));
            built++;
        }
        // Marker posts along the tracks help read the way at speed.
        foreach (var t in off.Tracks)
        {
            // A 130 m track gets posts at 30 and 75 m; 120 is already too near the end.
            for (float s = 30f; s < t.length - 10f; s += 45f)
            {
                var (p, dir) = t.At(s / t.length);
                var right = new Vector3(dir.Z, 0, -dir.X);
                foreach (int side in new[] { -1, 1 })
                {
                    var at = p + right * (side * (off.TrackWidth * 0.5f + 1.2f));
                    at.Y = off.Height(at.X, at.Z);
                    g.Box(at + new Vector3(0, 0.5f, 0), new Vector3(0.15f, 1f, 0.15f), Color.Rgb(235, 235, 225));
                    // Slightly wider than the post, so the red band's faces do not coincide with
                    // the white ones and flicker.
                    g.Box(at + new Vector3(0, 0.9f, 0), new Vector3(0.17f, 0.12f, 0.17f), Color.Rgb(220, 60, 40));
                }
            }
        }
        return g.Build();
    }

    /// <summary>A cabin or barn: walls from <paramref name="baseCentre"/> up, a pitched roof along its length, turned to <paramref name="heading"/>.</summary>
    private static void House(GeometryBuilder g, Vector3 baseCentre, float width, float depth, float wallHeight, Color wall, Color roof, float heading)
    {
        var saved = g.Transform;
        // Matrices apply left to right: turn about the house's own centre, move to its base, then
        // the builder's earlier transform. Shapes below therefore use local coordinates with the
        // floor at y = 0.
        g.Transform = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(baseCentre) * saved;
        float hw = width / 2f, hd = depth / 2f, ridge = wallHeight + depth * 0.45f;
        g.Box(new Vector3(0, wallHeight / 2f, 0), new Vector3(width, wallHeight, depth), wall);
        // Roof planes, a little overhang, and the two gables.
        float o = 0.4f;
        var r0 = new Vector3(-hw - o, wallHeight - 0.1f, -hd - o); var r1 = new Vector3(hw + o, wallHeight - 0.1f, -hd - o);
        var r2 = new Vector3(hw + o, ridge, 0); var r3 = new Vector3(-hw - o, ridge, 0);
        g.Quad(r0, r3, r2, r1, roof);
        var s0 = new Vector3(-hw - o, wallHeight - 0.1f, hd + o); var s1 = new Vector3(hw + o, wallHeight - 0.1f, hd + o);
        g.Quad(s1, r2, r3, s0, roof * 0.9f);
        g.Triangle(new Vector3(-hw, wallHeight, -hd), new Vector3(-hw, wallHeight, hd), new Vector3(-hw, ridge - 0.1f, 0), wall * 0.92f);
        g.Triangle(new Vector3(hw, wallHeight, hd), new Vector3(hw, wallHeight, -hd), new Vector3(hw, ridge - 0.1f, 0), wall * 0.92f);
        // A door and two windows on the front.
        g.Box(new Vector3(0, 1.05f, -hd - 0.02f), new Vector3(1.1f, 2.1f, 0.06f), Color.Rgb(80, 56, 40));
        g.Box(new Vector3(-hw * 0.55f, 1.6f, -hd - 0.02f), new Vector3(0.9f, 0.8f, 0.06f), Palette.Window);
        g.Box(new Vector3(hw * 0.55f, 1.6f, -hd - 0.02f), new Vector3(0.9f, 0.8f, 0.06f), Palette.Window);
        // Without this, later shapes in the shared builder would be turned and moved with the
        // house.
        g.Transform = saved;
    }

    private static bool NearFord(OffroadLayout off, float x, float z, float margin)
    {
        foreach (var f in off.Fords)
        {
            // The factor 1.6 reaches just past the drawn pool, which uses 1.5. With radius 5 and
            // margin 8, places closer than 16 m are refused.
            if (Vector2.Distance(new Vector2(x, z), new Vector2(f.centre.X, f.centre.Z)) < f.radius * 1.6f + margin) return true;
        }
        return false;
    }

    private static void Pine(GeometryBuilder g, Vector3 at, Random rng)
    {
        float h = 1.2f + (float)rng.NextDouble();
        float r = 1.4f + (float)rng.NextDouble() * 0.8f;
        g.Cylinder(at, 0.2f, h, 5, Palette.Trunk);
        var c = Color.Lerp(Palette.Pine, Palette.LeavesDark, (float)rng.NextDouble());
        // The cones start at 0, 1 and 1.9 times r above the trunk and each begins below the
        // previous tip, so the crown has no gaps.
        g.Cone(at + new Vector3(0, h, 0), r, r * 1.6f, 7, c);
        g.Cone(at + new Vector3(0, h + r * 1.0f, 0), r * 0.75f, r * 1.4f, 7, c * 1.08f);
        g.Cone(at + new Vector3(0, h + r * 1.9f, 0), r * 0.5f, r * 1.1f, 7, c * 1.15f);
    }

    private static void BuildFords(OffroadLayout off, Transform root, Parts parts)
    {
        var water = new GameObject("Fords", root).transform;
        int k = 0;
        foreach (var f in off.Fords)
        {
            float r = f.radius * 1.5f;
            var g = new GeometryBuilder("ford water");
            // A roughly round pool: a fan of triangles.
            const int sides = 14;
            var centre = new Vector3(f.centre.X, f.waterLevel, f.centre.Z);
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                var p0 = centre + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
                var p1 = centre + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
                // p1 comes before p0 so that the computed normal points up.
                g.Triangle(centre, p1, p0, Color.White);
            }
            // Fourteen triangles make 42 vertices, far below the builder's limit, so there is
            // exactly one mesh.
            var m0 = g.Build()[0];
            // Texture coordinates in metres / 12 so the ripples are the same size as the river's.
            var uv = new Vector2[m0.vertices.Length];
            for (int q = 0; q < uv.Length; q++) uv[q] = new Vector2(m0.vertices[q].X / 12f, m0.vertices[q].Z / 12f);
            m0.uv = uv;
            var surface = WorldArt.MeshObject($"Ford {k}", water, m0, WorldArt.Water);
            parts.waterSurfaces.Add(surface.GetComponent<MeshRenderer>()!);
            // With a height of 2.4, the trigger spans from 1.8 below the water level to 0.6 above
            // it. Its sides of 1.4 r put the corners about at the pool's rim.
            var volume = GameObject.Create($"Ford {k} volume", water, new Vector3(f.centre.X, f.waterLevel - 0.6f, f.centre.Z));
            volume.tag = CityArea.WaterTag;
            WorldArt.Trigger(volume, Vector3.Zero, new Vector3(r * 1.4f, 2.4f, r * 1.4f));
            parts.waterVolumes.Add(volume);
            k++;
        }
    }
}
