/*
 * Turns the city part of the current world layout into scene objects under a given parent.
 * BuildParts drives everything: it makes a root object, runs the builders one after another and
 * hands back a Parts record with the objects that callers may want to reach later. Each builder
 * gathers its scenery in GeometryBuilder buffers that become meshes per material, and adds
 * separate, simpler collision boxes from the same layout measures, so a changed size usually has
 * to be changed in both. One random generator seeded from the layout passes through the blocks,
 * furniture, props and pedestrians in that order, which makes the step order part of the result.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Kits.Waypoints;

namespace Busline.Game.World;

/// <summary>
/// Builds the city into the environment: grass ground, the street grid with lane markings, raised
/// pavements with kerbs, blocks of warm-coloured buildings of varied heights, lamps, trees, benches and
/// shelters, the river with its bridges and railings, pushable props (tag "Pools"), pedestrians on the
/// pavements (tag "Civillian") and scrolling signs. Static scenery is merged into a handful of meshes;
/// the ground, blocks and buildings collide as boxes.
/// </summary>
public static class CityArea
{
    public const string PropTag = "Pools";
    public const string PedestrianTag = "Civillian";
    public const string WaterTag = "Water";

    /// <summary>Objects the level scene may want to dress further (scrolling signs, props).</summary>
    public sealed class Parts
    {
        public required GameObject root { get; init; }
        public List<GameObject> props { get; } = new();
        public List<GameObject> pedestrians { get; } = new();
        /// <summary>Sign faces whose material's main texture should scroll sideways.</summary>
        public List<MeshRenderer> scrollingSigns { get; } = new();
        /// <summary>
        /// Set even for a city with no river; it is then an empty River object without a surface or
        /// a trigger volume.
        /// </summary>
        public required GameObject water { get; init; }
    }

    /// <summary>
    /// Builds the same full city as BuildParts and drops the record, for callers that need just the
    /// root object.
    /// </summary>
    public static GameObject Build(Transform env) => BuildParts(env).root;

    /// <summary>
    /// Needs WorldLayout.Current to hold the world being built, because the builders read the
    /// country's west edge from it as well as the city.
    /// </summary>
    public static Parts BuildParts(Transform env)
    {
        var map = WorldLayout.Current;
        var city = map.City;
        map.RegisterNavigation();
        var root = new GameObject("City", env);
        // One generator serves all the random choices, so an extra draw in one builder shifts each
        // later one: one more call in Lots would change the trees, benches, prop angles and
        // walkers too.
        var rng = new Random(city.Seed);

        var statics = new GameObject("Static", root.transform).transform;
        var colliders = new GameObject("Colliders", root.transform).transform;

        BuildGround(city, statics, colliders);
        BuildStreets(city, statics);
        BuildBlocks(city, statics, colliders, rng);
        var water = BuildRiver(city, statics, colliders);
        // Made only after the river because root and water must be given at construction; the
        // sign, prop and pedestrian builders below then fill its lists.
        var parts = new Parts { root = root, water = water };
        BuildFurniture(city, statics, colliders, rng);
        BuildSigns(city, root.transform, parts);
        BuildProps(city, root.transform, parts, rng);
        BuildPedestrians(city, root.transform, parts, rng);
        return parts;
    }

    // ---- ground ---------------------------------------------------------------------------------

    private static void BuildGround(CityLayout c, Transform statics, Transform colliders)
    {
        float m = c.Margin;
        float x0 = -m, x1 = WorldLayout.Current.Offroad.MinX, z0 = -m, z1 = c.MaxZ + m;
        // Flat-coloured like the country's terrain, so the two meet without a seam.
        var g = new GeometryBuilder("city ground");
        // The visible ground runs a few metres under the country's edge, so no crack shows where they meet.
        float seen = x1 + 6f;
        var grass = Color.Lerp(Palette.Grass, Palette.GrassDark, 0.5f);
        // With a river the grass is laid in two sheets, since one sheet at -0.05 would cover the
        // water at -0.9. The grass lies a little under the road surfaces at 0.01 so the two do not
        // flicker, while the boxes that carry vehicles end at exactly 0.
        if (c.HasRiver)
        {
            g.Flat(x0, z0, seen, c.RiverSouth, -0.05f, grass);
            g.Flat(x0, c.RiverNorth, seen, z1, -0.05f, grass);
        }
        else g.Flat(x0, z0, seen, z1, -0.05f, grass);
        WorldArt.AddMeshes(statics, "Ground", g, WorldArt.Lit);

        // The boxes reach down to -4, below the river bed at -2.6, so their side faces also close
        // the river channel and leave no gap between bank and bed.
        const float depth = 4f;
        if (c.HasRiver)
        {
            Box(colliders, "Ground south", x0, z0, x1, c.RiverSouth, -depth, 0f);
            Box(colliders, "Ground north", x0, c.RiverNorth, x1, z1, -depth, 0f);
        }
        else Box(colliders, "Ground", x0, z0, x1, z1, -depth, 0f);

        // A hedge and low wall around the three city sides that do not open onto the country.
        var hedge = new GeometryBuilder("city hedge");
        // Each hedge piece is 6 m long and centred 3 m past x. A side that is not a multiple of 6
        // m gets a last piece that overshoots: 100 m is covered by 17 pieces reaching 102 m.
        for (float x = x0; x < x1; x += 6f)
        {
            hedge.Box(new Vector3(x + 3f, 0.9f, z0 + 1f), new Vector3(6f, 1.8f, 2f), Palette.LeavesDark);
            hedge.Box(new Vector3(x + 3f, 0.9f, z1 - 1f), new Vector3(6f, 1.8f, 2f), Palette.LeavesDark);
        }
        for (float z = z0; z < z1; z += 6f) hedge.Box(new Vector3(x0 + 1f, 0.9f, z + 3f), new Vector3(2f, 1.8f, 6f), Palette.LeavesDark);
        WorldArt.AddMeshes(statics, "Hedge", hedge, WorldArt.Lit);
        // The edge boxes stand 3 m high, taller than the 1.8 m hedge that is seen. The east side
        // has none, which leaves the way to the country open.
        Box(colliders, "Edge south", x0, z0, x1, z0 + 2f, 0f, 3f);
        Box(colliders, "Edge north", x0, z1 - 2f, x1, z1, 0f, 3f);
        Box(colliders, "Edge west", x0, z0, x0 + 2f, z1, 0f, 3f);
    }

    /// <summary>
    /// Takes two plan corners first and the height range last, then turns them into a centre and a
    /// size. Heights -4 and 0 give a centre at -2 and a height of 4. Each lower bound must come
    /// before its upper bound, or the size turns negative.
    /// </summary>
    internal static BoxCollider Box(Transform parent, string name, float x0, float z0, float x1, float z1, float y0, float y1) =>
        WorldArt.Solid(parent, name, new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, y1 - y0, z1 - z0));

    // ---- streets ----------------------------------------------------------------------------------

    private static void BuildStreets(CityLayout c, Transform statics)
    {
        float r = c.RoadHalfWidth;
        var road = new GeometryBuilder("streets");
        var junctions = new GeometryBuilder("junctions");
        const float y = 0.01f;
        for (int i = 0; i < c.StreetsX; i++)
        {
            for (int j = 0; j < c.StreetsZ; j++)
            {
                float x = c.StreetX(i), z = c.StreetZ(j);
                // A junction is a square of side 2r around the crossing point, and the streets
                // start and stop at its edges, so the two meshes meet without overlapping.
                junctions.Flat(x - r, z - r, x + r, z + r, y, Color.White, 2 * r);
                // Each junction lays only the street to its next neighbour east and north, so
                // every street is drawn once. The bounds tests keep the last column and row from
                // asking for a street beyond the grid.
                if (i + 1 < c.StreetsX) EastWest(road, x + r, c.StreetX(i + 1) - r, z, r, y);
                if (j + 1 < c.StreetsZ) NorthSouth(road, z + r, c.StreetZ(j + 1) - r, x, r, y);
            }
        }
        // The paved stub toward the country road.
        EastWest(road, c.MaxX + r, WorldLayout.Current.Offroad.MinX - 4f, c.StreetZ(c.StreetsZ / 2), r, y);
        WorldArt.AddMeshes(statics, "Streets", road, WorldArt.Road);
        WorldArt.AddMeshes(statics, "Junctions", junctions, WorldArt.Asphalt);

        // Zebra crossings on every street where it meets a junction.
        var paint = new GeometryBuilder("crossings");
        for (int i = 0; i < c.StreetsX; i++)
        {
            for (int j = 0; j < c.StreetsZ; j++)
            {
                // Casting 0 to 3 covers the four directions only while Compass keeps those values.
                for (int d = 0; d < 4; d++)
                {
                    var dir = (Compass)d;
                    if (!c.HasSegment(i, j, dir)) continue;
                    var along = CityLayout.Direction(dir);
                    // The direction turned a quarter to the right: along (1, 0, 0) gives across
                    // (0, 0, -1).
                    var across = new Vector3(along.Z, 0, -along.X);
                    var start = c.Junction(i, j) + along * (r + 0.8f);
                    // Stripes are 0.55 m wide and repeat every 1.1 m, so gaps match stripes. With
                    // r = 4 the loop runs from -3.3 to 3.3, which makes seven stripes, the last
                    // ending at 3.85.
                    for (float w = -r + 0.7f; w < r - 0.4f; w += 1.1f)
                    {
                        var a = start + across * w;
                        var b = a + across * 0.55f;
                        var a2 = a + along * 3f;
                        var b2 = b + along * 3f;
                        // Flattens all four corners to 0.02, just over the road surface at 0.01,
                        // so the paint is not hidden by the asphalt.
                        a.Y = b.Y = a2.Y = b2.Y = 0.02f;
                        Stripe(paint, a, b, b2, a2);
                    }
                }
            }
        }
        WorldArt.AddMeshes(statics, "Crossings", paint, WorldArt.Lit);
    }

    /// <summary>A painted quad on the road, facing up whichever way its corners turn.</summary>
    private static void Stripe(GeometryBuilder g, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The sign of Y tells which way the corners turn, and swapping b and d reverses the turn
        // without moving the quad. The crossings go across first and then along, e.g. (0, 0,
        // -0.55) and (3, 0, -0.55), which gives -1.65 and so takes the second branch.
        if (Vector3.Cross(b - a, c - a).Y > 0) g.Quad(a, b, c, d, Palette.LaneMark);
        else g.Quad(a, d, c, b, Palette.LaneMark);
    }

    private static void EastWest(GeometryBuilder g, float x0, float x1, float z, float r, float y)
    {
        // Length divided by width, so one texture repeat covers a square piece of road: 60 m of a
        // 10 m wide street gives v = 6.
        float v = (x1 - x0) / (2 * r);
        // u runs across the road (south kerb 0 → north kerb 1), v along it.
        g.QuadUV(new Vector3(x0, y, z - r), new Vector3(x0, y, z + r), new Vector3(x1, y, z + r), new Vector3(x1, y, z - r),
            new(0, 0), new(1, 0), new(1, v), new(0, v), Color.White);
    }

    /// <summary>
    /// The counterpart of EastWest with the axes exchanged: u goes from the west kerb (0) to the
    /// east kerb (1) and v northward. The texture coordinates are listed in another order because
    /// the corners start along the street here.
    /// </summary>
    private static void NorthSouth(GeometryBuilder g, float z0, float z1, float x, float r, float y)
    {
        float v = (z1 - z0) / (2 * r);
        g.QuadUV(new Vector3(x - r, y, z0), new Vector3(x - r, y, z1), new Vector3(x + r, y, z1), new Vector3(x + r, y, z0),
            new(0, 0), new(0, v), new(1, v), new(1, 0), Color.White);
    }

    // ---- blocks and buildings --------------------------------------------------------------------

    private const float KerbHeight = 0.15f;

    private static void BuildBlocks(CityLayout c, Transform statics, Transform colliders, Random rng)
    {
        float r = c.RoadHalfWidth, p = c.Pavement;
        var slabs = new GeometryBuilder("pavements");
        var buildings = new GeometryBuilder("buildings");
        var roofs = new GeometryBuilder("roof details");
        // Blocks are the cells between neighbouring streets, so there is one fewer than the
        // streets in each direction.
        for (int i = 0; i + 1 < c.StreetsX; i++)
        {
            for (int j = 0; j + 1 < c.StreetsZ; j++)
            {
                float x0 = c.StreetX(i) + r, x1 = c.StreetX(i + 1) - r;
                float z0 = c.StreetZ(j) + r, z1 = c.StreetZ(j + 1) - r;
                // Holds only when both banks lie strictly inside this cell; the block is then
                // split into a south and a north part with the channel left free.
                bool river = c.HasRiver && c.RiverSouth > z0 && c.RiverNorth < z1;
                if (river)
                {
                    Slab(slabs, colliders, x0, z0, x1, c.RiverSouth);
                    Slab(slabs, colliders, x0, c.RiverNorth, x1, z1);
                    // Along the river the buildings stand one row deep and stay 5 m back from the
                    // bank.
                    Lots(buildings, roofs, colliders, rng, x0 + p, z0 + p, x1 - p, c.RiverSouth - 5f, 1);
                    Lots(buildings, roofs, colliders, rng, x0 + p, c.RiverNorth + 5f, x1 - p, z1 - p, 1);
                }
                else
                {
                    Slab(slabs, colliders, x0, z0, x1, z1);
                    // A fixed pattern and not a random choice: i = 2, j = 4 gives 26 % 11 = 4, a
                    // park. It still gets its pavement slab but no lots, so it also takes no
                    // numbers from the generator.
                    bool park = (i * 7 + j * 3) % 11 == 4;
                    if (!park) Lots(buildings, roofs, colliders, rng, x0 + p, z0 + p, x1 - p, z1 - p, 3);
                }
            }
        }
        WorldArt.AddMeshes(statics, "Pavements", slabs, WorldArt.Pavement);
        WorldArt.AddMeshes(statics, "Buildings", buildings, WorldArt.Facade);
        WorldArt.AddMeshes(statics, "Roof details", roofs, WorldArt.Lit);
    }

    /// <summary>A raised block of pavement with its kerb faces; collides as one low box.</summary>
    private static void Slab(GeometryBuilder g, Transform colliders, float x0, float z0, float x1, float z1)
    {
        var centre = new Vector3((x0 + x1) / 2f, KerbHeight / 2f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, KerbHeight, z1 - z0);
        g.Box(centre, size, Palette.Kerb, Color.White, uvMetres: 3f);
        // The collision box starts at -0.5, well inside the ground box, so there is no thin crack
        // between the two at height 0.
        Box(colliders, "Block", x0, z0, x1, z1, -0.5f, KerbHeight);
    }

    /// <summary>Fills a rectangle with buildings in a <paramref name="rows"/>-deep grid of lots, some left open.</summary>
    private static void Lots(GeometryBuilder g, GeometryBuilder roofs, Transform colliders, Random rng, float x0, float z0, float x1, float z1, int rows)
    {
        // Lots are at least about 17 m wide and 14 m deep, then stretched to fill the rectangle.
        // 60 m gives 3 columns of 20 m, and 30 m with rows = 3 gives 2 rows of 15 m. A rectangle
        // too small for one lot still gets one.
        int cols = Math.Max(1, (int)((x1 - x0) / 17f));
        int depth = Math.Max(1, Math.Min(rows, (int)((z1 - z0) / 14f)));
        float w = (x1 - x0) / cols, d = (z1 - z0) / depth;
        for (int a = 0; a < cols; a++)
        {
            // A courtyard needs three rows and at least three columns; the end columns keep their
            // middle building so the block looks closed from the street. Skipped lots draw no
            // random numbers.
            for (int b = 0; b < depth; b++)
            {
                // The middle of a deep block is a courtyard.
                if (depth == 3 && b == 1 && a > 0 && a < cols - 1) continue;
                // Each building is drawn in by 0.6 m on every side, which leaves 1.2 m between
                // neighbours.
                float bx0 = x0 + a * w + 0.6f, bx1 = x0 + (a + 1) * w - 0.6f;
                float bz0 = z0 + b * d + 0.6f, bz1 = z0 + (b + 1) * d - 0.6f;
                // Mostly three to seven storeys, now and then a tower.
                double roll = rng.NextDouble();
                // Storeys of 3.2 m plus 0.6 m, so five storeys make 16.6 m. Random.Next leaves out
                // its upper bound: 15 % of buildings get 2 or 3 storeys, 73 % get 3 to 7, and 12 %
                // get 9 to 14.
                float h = 3.2f * (roll < 0.15 ? rng.Next(2, 4) : roll < 0.88 ? rng.Next(3, 8) : rng.Next(9, 15)) + 0.6f;
                var wall = Palette.Pick(Palette.Facades, rng);
                var roof = Color.Lerp(wall, Palette.Roof, 0.55f);
                g.Building(bx0, bz0, bx1, bz1, KerbHeight, KerbHeight + h, wall, roof, 9.6f);
                // A parapet and a roof box break up the skyline.
                float cx = (bx0 + bx1) / 2f, cz = (bz0 + bz1) / 2f;
                // The roof box is 1.2 m high and centred 0.6 m above the roof, so it rests on it.
                // It has no collision box.
                roofs.Box(new Vector3(cx, KerbHeight + h + 0.6f, cz), new Vector3((bx1 - bx0) * 0.35f, 1.2f, (bz1 - bz0) * 0.35f), Color.Lerp(wall, Palette.Metal, 0.5f));
                Box(colliders, "Building", bx0, bz0, bx1, bz1, KerbHeight, KerbHeight + h);
            }
        }
    }

    // ---- river and bridges ------------------------------------------------------------------------

    private static GameObject BuildRiver(CityLayout c, Transform statics, Transform colliders)
    {
        var waterRoot = new GameObject("River", statics);
        if (!c.HasRiver) return waterRoot;
        float x0 = -c.Margin, x1 = WorldLayout.Current.Offroad.MinX;
        float s = c.RiverSouth, n = c.RiverNorth;
        // The water is 1.7 m deep, and its surface lies 0.9 m below street level.
        const float bed = -2.6f, surface = -0.9f;
        var banks = new GeometryBuilder("river banks");
        banks.Flat(x0, s, x1, n, bed, Palette.RiverBed);
        // Stone walls down to the bed.
        banks.Quad(new Vector3(x0, bed, s), new Vector3(x0, 0, s), new Vector3(x1, 0, s), new Vector3(x1, bed, s), Palette.Kerb);
        banks.Quad(new Vector3(x1, bed, n), new Vector3(x1, 0, n), new Vector3(x0, 0, n), new Vector3(x0, bed, n), Palette.Kerb);
        Box(colliders, "River bed", x0, s, x1, n, bed - 3f, bed);

        var rails = new GeometryBuilder("railings");
        var bridges = new GeometryBuilder("bridge decks");
        float r = c.RoadHalfWidth, p = c.Pavement;
        // The x where the latest bridge ended, that is, where the next stretch of railing begins.
        float last = x0;
        // Runs one step beyond the last street. In that step both ends equal x1, so the railing
        // from the last bridge to the city's edge is still built, and the loop breaks before it
        // asks for a bridge that has no street.
        for (int i = 0; i <= c.StreetsX; i++)
        {
            float bx0 = i < c.StreetsX ? c.StreetX(i) - r - p : x1;
            float bx1 = i < c.StreetsX ? c.StreetX(i) + r + p : x1;
            // Railings along both banks between bridges.
            if (bx0 > last)
            {
                rails.Box(new Vector3((last + bx0) / 2f, 0.5f, s - 0.3f), new Vector3(bx0 - last, 1f, 0.3f), Palette.Rail);
                rails.Box(new Vector3((last + bx0) / 2f, 0.5f, n + 0.3f), new Vector3(bx0 - last, 1f, 0.3f), Palette.Rail);
                // The collision boxes begin at the bank line and go 0.6 m inland, thicker and 0.2
                // m taller than the rails that are seen.
                Box(colliders, "Railing", last, s - 0.6f, bx0, s, 0f, 1.2f);
                Box(colliders, "Railing", last, n, bx0, n + 0.6f, 0f, 1.2f);
            }
            last = bx1;
            if (i == c.StreetsX) break;
            float x = c.StreetX(i);
            // Deck: road in the middle, raised walks either side, a parapet on each edge.
            bridges.Box(new Vector3(x, -0.6f, (s + n) / 2f), new Vector3(2 * (r + p), 1.2f, n - s + 1f), Palette.Bridge, Palette.Asphalt);
            bridges.Box(new Vector3(x - r - p / 2f, KerbHeight / 2f, (s + n) / 2f), new Vector3(p, KerbHeight, n - s), Palette.Kerb, Palette.Pavement);
            bridges.Box(new Vector3(x + r + p / 2f, KerbHeight / 2f, (s + n) / 2f), new Vector3(p, KerbHeight, n - s), Palette.Kerb, Palette.Pavement);
            bridges.Box(new Vector3(x - r - p + 0.2f, 0.7f, (s + n) / 2f), new Vector3(0.4f, 1.4f, n - s), Palette.Bridge);
            bridges.Box(new Vector3(x + r + p - 0.2f, 0.7f, (s + n) / 2f), new Vector3(0.4f, 1.4f, n - s), Palette.Bridge);
            // Matches the drawn deck: 0.5 m onto each bank with its top at 0, level with the
            // ground boxes, so wheels meet no step or gap when they roll on.
            Box(colliders, "Bridge deck", x - r - p, s - 0.5f, x + r + p, n + 0.5f, -1.2f, 0f);
            Box(colliders, "Bridge walk", x - r - p, s, x - r, n, 0f, KerbHeight);
            Box(colliders, "Bridge walk", x + r, s, x + r + p, n, 0f, KerbHeight);
            // Each parapet stands on the outer 0.4 m of the raised walk and overlaps it, rather
            // than adding to the bridge's width.
            Box(colliders, "Parapet", x - r - p, s, x - r - p + 0.4f, n, 0f, 1.4f);
            Box(colliders, "Parapet", x + r + p - 0.4f, s, x + r + p, n, 0f, 1.4f);
        }
        WorldArt.AddMeshes(statics, "River banks", banks, WorldArt.Lit);
        WorldArt.AddMeshes(statics, "Railings", rails, WorldArt.Lit);
        WorldArt.AddMeshes(statics, "Bridges", bridges, WorldArt.Lit);

        var surfaceMesh = new GeometryBuilder("river water");
        surfaceMesh.Flat(x0, s, x1, n, surface, Color.White, 12f);
        // Surface and trigger both hang under the river object, so Parts.water reaches the two
        // together.
        WorldArt.AddMeshes(waterRoot.transform, "Surface", surfaceMesh, WorldArt.Water);
        var volume = new GameObject("Water volume", waterRoot.transform) { tag = WaterTag };
        volume.transform.position = new Vector3((x0 + x1) / 2f, (bed + surface) / 2f, (s + n) / 2f);
        // The height is 1.7 + 1 = 2.7 m around a centre at -1.75, so the trigger spans -3.1 to
        // -0.4. It reaches half a metre above the water yet stays below the bridge road at 0, so
        // crossing a bridge at road level does not enter it.
        WorldArt.Trigger(volume, Vector3.Zero, new Vector3(x1 - x0, surface - bed + 1f, n - s));
        return waterRoot;
    }

    // ---- street furniture --------------------------------------------------------------------------

    private static void BuildFurniture(CityLayout c, Transform statics, Transform colliders, Random rng)
    {
        var g = new GeometryBuilder("street furniture");
        var glow = new GeometryBuilder("lamp glow");
        var glass = new GeometryBuilder("shelter glass");
        float r = c.RoadHalfWidth, p = c.Pavement;
        // Lamps, trees and benches stand just past the middle of the pavement, 55 % of its width
        // from the kerb.
        float side = r + p * 0.55f;
        // Counts places over the whole city, not per street, so the rotation of kinds carries on
        // from one street to the next.
        int n = 0;
        for (int i = 0; i < c.StreetsX; i++)
        {
            for (int j = 0; j < c.StreetsZ; j++)
            {
                var junction = c.Junction(i, j);
                // Along the east-going and north-going segment from this junction, both sides.
                foreach (var dir in new[] { Compass.East, Compass.North })
                {
                    if (!c.HasSegment(i, j, dir)) continue;
                    var d = CityLayout.Direction(dir);
                    var right = new Vector3(d.Z, 0, -d.X);
                    // Places every 20 m, ending 15 m short of the next junction: a spacing of 100
                    // gives 20, 40, 60 and 80.
                    for (float t = 20f; t < c.Spacing - 15f; t += 20f)
                    {
                        var along = junction + d * t;
                        // Leaves out places on or within 3 m of the river, where they would stand
                        // on a bridge. Only north-going streets cross it, and a skipped place does
                        // not move the counter on.
                        if (c.HasRiver && dir == Compass.North && along.Z > c.RiverSouth - 3f && along.Z < c.RiverNorth + 3f) continue;
                        for (int s = -1; s <= 1; s += 2)
                        {
                            var at = along + right * (s * side);
                            at.Y = KerbHeight;
                            // n rises by two per place, so it is even on the left (s = -1) and odd
                            // on the right. The right side gives 2, 0, 2, 0, a tree and a lamp in
                            // turn. The left gives -1, 1, 3, 1, 3, so it holds only benches, with
                            // a 35 % chance at each 3. Values -1 and 1 leave the spot empty.
                            int kind = (n++ + s) % 4;
                            if (kind == 0) Lamp(g, glow, colliders, at, -right * s);
                            else if (kind == 2) Tree(g, colliders, at, rng);
                            else if (kind == 3 && rng.NextDouble() < 0.35) Bench(g, at, Pose.HeadingOf(right * s));
                        }
                    }
                }
            }
        }
        // Traffic lights on the corners of every junction where four streets meet.
        for (int i = 0; i < c.StreetsX; i++)
        {
            for (int j = 0; j < c.StreetsZ; j++)
            {
                int ways = 0;
                for (int d = 0; d < 4; d++) if (c.HasSegment(i, j, (Compass)d)) ways++;
                // Junctions where three streets meet pass as well as full crossings; plain corners
                // and ends do not.
                if (ways < 3) continue;
                var centre = c.Junction(i, j);
                for (int q = 0; q < 4; q++)
                {
                    // The low bit of q picks west or east and the next bit south or north: 0 is
                    // south-west, 1 south-east, 2 north-west, 3 north-east.
                    float sx = (q & 1) == 0 ? -1 : 1, sz = (q & 2) == 0 ? -1 : 1;
                    var at = centre + new Vector3(sx * (r + 1.2f), KerbHeight, sz * (r + 1.2f));
                    TrafficLight(g, at, q);
                }
            }
        }
        // Decorative shelters on a few streets (the level stops bring their own).
        for (int k = 0; k < 6; k++)
        {
            // Spreads six shelters over the grid: with five streets north to south the rows are 1,
            // 0, 3, 2, 1, 0. There must be more than one such street, or the remainder divides by
            // zero.
            var at = c.Place(k % c.StreetsX, (k * 3 + 1) % (c.StreetsZ - 1), Compass.East, 0.5f);
            if (NearLevelPlace(at.position, 25f)) continue;
            // Taking KerbLaneOffset off turns a shift from the kerb lane into one measured from
            // the centre line, so the shelter ends up 0.6 of the pavement's width beyond the kerb.
            // The height is then replaced so that it stands on the slab.
            var pose = new Pose(at.Offset(r - c.KerbLaneOffset + p * 0.6f, 0, 0) with { Y = KerbHeight }, at.heading);
            Shelter(g, glass, pose);
        }
        WorldArt.AddMeshes(statics, "Furniture", g, WorldArt.Lit);
        WorldArt.AddMeshes(statics, "Lamp glow", glow, WorldArt.Glow);
        WorldArt.AddMeshes(statics, "Shelter glass", glass, WorldArt.Glass);
    }

    /// <summary>
    /// Expects towardRoad to be a unit vector along x or z; a slanted one would make the arm a wide
    /// plate instead of a bar.
    /// </summary>
    private static void Lamp(GeometryBuilder g, GeometryBuilder glow, Transform colliders, Vector3 at, Vector3 towardRoad)
    {
        g.Cylinder(at, 0.12f, 6.5f, 6, Palette.Metal);
        var arm = at + new Vector3(0, 6.4f, 0) + towardRoad * 0.8f;
        // Abs keeps the size positive whichever way the arm points: (-1, 0, 0) gives 1.65 m by
        // 0.15 m by 0.15 m, where the plain vector would give -1.35.
        g.Box(arm, new Vector3(0.15f, 0.15f, 0.15f) + Abs(towardRoad) * 1.5f, Palette.Metal);
        glow.Box(arm + towardRoad * 0.7f - new Vector3(0, 0.18f, 0), new Vector3(0.5f, 0.2f, 0.5f), Palette.LampGlow);
        // Only the lowest 3 m of the 6.5 m pole collide.
        WorldArt.Solid(colliders, "Lamp", at + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f));
    }

    private static void TrafficLight(GeometryBuilder g, Vector3 at, int phase)
    {
        g.Cylinder(at, 0.1f, 3.6f, 6, Palette.Metal);
        var head = at + new Vector3(0, 3.9f, 0);
        g.Box(head, new Vector3(0.42f, 1.1f, 0.42f), Color.Rgb(34, 36, 40));
        // Red, amber, green; one lamp lit brighter on each corner.
        var lamps = new[] { Color.Rgb(220, 50, 40), Color.Rgb(240, 170, 30), Color.Rgb(50, 200, 90) };
        for (int k = 0; k < 3; k++)
        {
            // Even phases light the red lamp and odd ones the green. As the phase is the corner
            // number, the west corners show red and the east corners green; amber stays dim.
            bool lit = k == (phase % 2 == 0 ? 0 : 2);
            var colour = lit ? lamps[k] : lamps[k] * 0.35f;
            var y = new Vector3(0, 0.33f - k * 0.33f, 0);
            // Two crossed bars, each 0.46 m long, stick 0.02 m out of the 0.42 m head, so the lamp
            // can be seen from all four sides.
            g.Box(head + y, new Vector3(0.46f, 0.22f, 0.22f), colour);
            g.Box(head + y, new Vector3(0.22f, 0.22f, 0.46f), colour);
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Takes exactly three random numbers: trunk height (2.2 to 3.4 m), leaf colour and crown
    /// radius (1.6 to 2.4 m). With null for colliders the tree is drawn but does not collide.
    /// </summary>
    internal static void Tree(GeometryBuilder g, Transform? colliders, Vector3 at, Random rng)
    {
        float h = 2.2f + (float)rng.NextDouble() * 1.2f;
        g.Cylinder(at, 0.22f, h, 5, Palette.Trunk);
        var crown = rng.NextDouble() < 0.5 ? Palette.Leaves : Palette.LeavesDark;
        float cr = 1.6f + (float)rng.NextDouble() * 0.8f;
        g.Cylinder(at + new Vector3(0, h - 0.3f, 0), cr, cr * 1.1f, 7, crown, crown * 1.1f, cr * 0.55f);
        // Starts at the height and radius where the tapered crown below ends (cr * 0.55), so the
        // two parts join without a step; the constants must change together.
        g.Cone(at + new Vector3(0, h - 0.3f + cr * 1.1f, 0), cr * 0.55f, cr * 0.7f, 7, crown * 1.05f);
        if (colliders != null) WorldArt.Solid(colliders, "Tree", at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
    }

    private static void Bench(GeometryBuilder g, Vector3 at, float heading)
    {
        g.BoxYaw(at + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), heading, Palette.Bench);
        g.BoxYaw(at + new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.1f), heading, Palette.Metal);
    }

    /// <summary>A bus shelter facing the road to its left, with a roof, a back and side panes, a bench.</summary>
    internal static void Shelter(GeometryBuilder g, GeometryBuilder glass, Pose pose)
    {
        // Local frame: x to the right (away from the road), z along the road.
        var saved = g.Transform;
        // System.Numerics multiplies row vectors from the left, so a point is first turned, then
        // moved to the pose, and last put through whatever transform the builder already had.
        var m = Matrix4x4.CreateFromQuaternion(pose.rotation) * Matrix4x4.CreateTranslation(pose.position);
        g.Transform = m * saved;
        glass.Transform = m * glass.Transform;
        g.Box(new Vector3(0, 2.6f, 0), new Vector3(2.2f, 0.15f, 4.6f), Palette.ShelterFrame);
        foreach (var z in new[] { -2.2f, 2.2f })
            foreach (var x in new[] { -0.9f, 0.9f })
                g.Box(new Vector3(x, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), Palette.ShelterFrame);
        g.Box(new Vector3(0.6f, 0.45f, 0), new Vector3(0.5f, 0.08f, 3.2f), Palette.Bench);
        g.Box(new Vector3(1.05f, 2.2f, 1.4f), new Vector3(0.08f, 0.5f, 1.6f), Palette.PickUpMarker);
        glass.Box(new Vector3(0.9f, 1.4f, 0), new Vector3(0.05f, 2.2f, 4.3f), Color.White);
        glass.Box(new Vector3(0, 1.4f, -2.2f), new Vector3(1.7f, 2.2f, 0.05f), Color.White);
        // The caller goes on drawing into this builder, so without this reset later pieces would
        // be placed relative to the shelter.
        g.Transform = saved;
        glass.Transform = Matrix4x4.Identity;
    }

    // ---- signs ------------------------------------------------------------------------------------

    private static Texture2D? _signTexture;

    /// <summary>
    /// Drops the cached texture whenever the world is reset, so the next city makes a fresh one.
    /// The handler is added once, when the class is first used.
    /// </summary>
    static CityArea() => Busline.Engine.Hosting.GameLoop.WorldReset += () => _signTexture = null;

    /// <summary>A banner of chevrons and stripes that reads as moving when its texture scrolls.</summary>
    private static Texture2D SignTexture()
    {
        if (_signTexture != null) return _signTexture;
        const int w = 64, h = 16;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool border = y < 2 || y >= h - 2;
                // Adding the distance from the middle row bends the 6-pixel bands into arrows: on
                // row 8 the colour changes at x = 6, on row 5 already at x = 3.
                bool chevron = ((x + Math.Abs(y - h / 2)) / 6) % 2 == 0;
                px[y * w + x] = border ? Color.Rgb(30, 30, 36) : chevron ? Color.Rgb(255, 200, 40) : Color.Rgb(40, 120, 200);
            }
        }
        return _signTexture = Texture2D.FromPixels(w, h, px, "sign banner");
    }

    private static void BuildSigns(CityLayout c, Transform root, Parts parts)
    {
        var signs = new GameObject("Signs", root).transform;
        var frame = new GeometryBuilder("sign frames");
        var face = Meshes.Plane(8f, 2f);
        for (int k = 0; k < 5; k++)
        {
            // Keeps signs off the outer streets: with five streets each way i runs 1, 2, 3, 1, 2
            // and j runs 1, 3, 2, 1, 3. Both counts must be above 2, because at 2 the remainder
            // divides by zero.
            int i = 1 + k % (c.StreetsX - 2), j = 1 + (k * 2) % (c.StreetsZ - 2);
            var corner = c.Junction(i, j) + new Vector3(c.RoadHalfWidth + c.Pavement + 3f, 0, c.RoadHalfWidth + c.Pavement + 3f);
            // Two posts and a banner facing the east-west street.
            frame.Cylinder(corner + new Vector3(-4f, 0, 0), 0.15f, 7f, 6, Palette.Metal);
            frame.Cylinder(corner + new Vector3(4f, 0, 0), 0.15f, 7f, 6, Palette.Metal);
            var go = GameObject.Create($"Sign {k}", signs, corner + new Vector3(0, 6f, -0.1f));
            // The plane faces up; stand it up to face the street (south).
            go.transform.localRotation = MathUtil.FromEuler(-90f, 0f, 0f);
            // Every sign has its own material over the one shared texture, so scrolling one does
            // not move the others.
            var mat = new Material(Color.White, SignTexture(), "sign") { emission = new Color(0.25f, 0.25f, 0.25f), doubleSided = true };
            mat.mainTextureScale = new Vector2(2f, 1f);
            var renderer = go.AddComponent<MeshRenderer>().Set(face, mat);
            parts.scrollingSigns.Add(renderer);
        }
        WorldArt.AddMeshes(signs, "Sign posts", frame, WorldArt.Lit);
    }

    // ---- props ------------------------------------------------------------------------------------

    private static void BuildProps(CityLayout c, Transform root, Parts parts, Random rng)
    {
        var props = new GameObject("Props", root).transform;
        // Road works at a few junction corners: a row of cones, barrels and crates in the kerb lane.
        for (int k = 0; k < 6; k++)
        {
            // Fixed arithmetic spreads the six sites over the grid and swaps the street direction
            // each time; only the angle of each prop is random.
            int i = (k * 2 + 1) % c.StreetsX, j = (k * 3 + 2) % c.StreetsZ;
            var dir = k % 2 == 0 ? Compass.East : Compass.North;
            // At the grid's edge the chosen street may not exist, so the opposite one is taken.
            if (!c.HasSegment(i, j, dir)) dir = dir == Compass.East ? Compass.West : Compass.South;
            var pose = c.Place(i, j, dir, 0.78f);
            // Never on a level's start or at its stops.
            if (NearLevelPlace(pose.position, 30f)) pose = c.Place(i, j, dir, 0.22f);
            // The site has already been moved from 78 % to 22 % along the street; if that is near
            // a level place too, it is given up.
            if (NearLevelPlace(pose.position, 30f)) continue;
            for (int q = 0; q < 4; q++)
            {
                var at = pose.Offset(0.4f, 0, q * 2.2f);
                // Kinds rotate and start one later at each site: the second site gets barrel,
                // crate, cone, barrel, 2.2 m apart.
                parts.props.Add(Prop(props, (q + k) % 3, at, rng));
            }
        }
    }

    /// <summary>
    /// Measures against the start, pick-up and drop of every city level, so a spot must be clear
    /// for all of them and not just for the level being played. A point at exactly the given
    /// distance counts as clear.
    /// </summary>
    internal static bool NearLevelPlace(Vector3 p, float distance)
    {
        for (int i = 0; i < LevelPlaces.Count; i++)
        {
            var l = LevelPlaces.City(i);
            if (Vector3.Distance(p, l.start.position) < distance || Vector3.Distance(p, l.pickUp.position) < distance ||
                Vector3.Distance(p, l.drop.position) < distance) return true;
        }
        return false;
    }

    /// <summary>A loose prop tagged "Pools": kinematic until the bus knocks it.</summary>
    internal static GameObject Prop(Transform parent, int kind, Vector3 at, Random rng)
    {
        Mesh mesh;
        Color color;
        Vector3 size;
        switch (kind)
        {
            case 0:
                mesh = ConeMesh();
                color = Palette.Cone;
                size = new Vector3(0.5f, 0.8f, 0.5f);
                break;
            case 1:
                mesh = Meshes.Cylinder(0.35f, 0.95f, 10);
                color = Palette.Barrel;
                size = new Vector3(0.7f, 0.95f, 0.7f);
                break;
            // Any kind other than 0 and 1 becomes a crate.
            default:
                mesh = Meshes.Box(0.9f, 0.9f, 0.9f);
                color = Palette.Crate;
                size = new Vector3(0.9f, 0.9f, 0.9f);
                break;
        }
        var go = GameObject.Create(kind == 0 ? "Cone" : kind == 1 ? "Barrel" : "Crate", parent, at);
        go.tag = PropTag;
        go.transform.localRotation = MathUtil.FromEuler(0, (float)rng.NextDouble() * 360f, 0);
        // The object's origin is at its foot. The cone mesh is modelled upward from 0 and needs no
        // shift, while the other two are raised by half their height, as is the collision box.
        var visual = GameObject.Create("Mesh", go.transform, new Vector3(0, kind == 0 ? 0f : size.Y / 2f, 0));
        visual.AddComponent<MeshRenderer>().Set(mesh, new Material(color, null, "prop"));
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, size.Y / 2f, 0);
        box.size = size;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 20f;
        body.isKinematic = true;
        return go;
    }

    private static Mesh? _cone;

    /// <summary>
    /// Builds the cone on first use and shares it between all cones, so the returned mesh must not
    /// be altered for a single prop.
    /// </summary>
    private static Mesh ConeMesh()
    {
        if (_cone != null) return _cone;
        var g = new GeometryBuilder("traffic cone");
        g.Box(new Vector3(0, 0.03f, 0), new Vector3(0.55f, 0.06f, 0.55f), Palette.Cone * 0.8f);
        g.Cylinder(new Vector3(0, 0.06f, 0), 0.22f, 0.74f, 8, Palette.Cone, null, 0.04f);
        // The white band is a touch wider than the cone it wraps: 0.15 against about 0.147 at its
        // foot and 0.125 against about 0.118 at its top. Any narrower and it would vanish inside.
        g.Cylinder(new Vector3(0, 0.36f, 0), 0.15f, 0.12f, 8, Color.White, null, 0.125f);
        // Keeps only the first mesh that the builder returns, so the cone has to fit into one.
        return _cone = g.Build()[0];
    }

    // ---- pedestrians ---------------------------------------------------------------------------------

    private static void BuildPedestrians(CityLayout c, Transform root, Parts parts, Random rng)
    {
        var people = new GameObject("Pedestrians", root).transform;
        // Walkers keep to 35 % of the pavement's width, nearer the kerb than the lamps and trees
        // at 55 %.
        float o = c.RoadHalfWidth + c.Pavement * 0.35f;
        int made = 0;
        for (int i = 0; i + 1 < c.StreetsX && made < 14; i += 2)
        {
            for (int j = 0; j + 1 < c.StreetsZ && made < 14; j += 1)
            {
                // As i moves in steps of two, this leaves only even rows, so the walked blocks
                // never share a street.
                if ((i + j) % 2 == 1) continue;
                bool river = c.HasRiver && c.StreetZ(j) < c.RiverZ && c.StreetZ(j + 1) > c.RiverZ;
                float x0 = c.StreetX(i) + o, x1 = c.StreetX(i + 1) - o;
                // A block cut by the river is walked only on its south part, up to 2 m from the
                // bank, so the path does not cross the water.
                float z0 = c.StreetZ(j) + o, z1 = river ? c.RiverSouth - 2f : c.StreetZ(j + 1) - o;
                float y = KerbHeight;
                // Round the block along the pavement, anticlockwise.
                var path = WaypointPath.Create($"Round {i},{j}", people, new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), new Vector3(x0, y, z0));
                // The first block gets one walker and the next ones two, because made stays odd
                // from then on: 1, 3, 5 and so on to 13. The limit of 14 then cuts the eighth
                // block to one.
                int walkers = 1 + (made % 2);
                for (int k = 0; k < walkers && made < 14; k++)
                {
                    // Each person gets a number of their own from the layout's seed, which takes
                    // nothing from the shared generator.
                    var person = PassengerBuilder.Build(people, $"Pedestrian {made}", c.Seed * 100 + made);
                    person.tag = PedestrianTag;
                    float along = (float)rng.NextDouble();
                    // Everyone starts somewhere on the south side, which is the first leg of the
                    // path.
                    person.transform.position = Vector3.Lerp(new Vector3(x0, y, z0), new Vector3(x1, y, z0), along);
                    WorldArt.Trigger(person, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.8f, 0.7f));
                    // Relies on PassengerBuilder having attached the walker, and the animator used
                    // below; without them this fails with a null reference.
                    var walker = person.GetComponent<WaypointWalker>()!;
                    walker.loop = true;
                    walker.speed = 1.1f + (float)rng.NextDouble() * 0.5f;
                    walker.path = path;
                    // Switched on last, once the path, speed and loop setting are in place.
                    walker.enabled = true;
                    person.GetComponent<Busline.Engine.Animation.Animator>()!.SetBool(PassengerBuilder.WalkingParameter, true);
                    parts.pedestrians.Add(person);
                    made++;
                }
            }
        }
    }
}
