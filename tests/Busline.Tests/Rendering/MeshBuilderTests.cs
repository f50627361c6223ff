/*
 * Checks the geometry made by Meshes and the way GpuResources and SceneRenderer cut it up and
 * bound it for drawing. One theory runs the same winding and normal checks over all the listed
 * shapes, while the other tests pin exact sizes, vertex order, sharing and refusals. Heightmaps
 * get the closest look, since their cells must fold as the physics ground does; HeightAt and
 * TriangleHeightOnPhysicsSplit work out the two surfaces separately so they can be compared. Split
 * and Tile are checked by rebuilding the source mesh's triangles from their output.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Uneven in both directions, with 9 × 7 samples giving 8 × 6 cells; the differing counts would
    /// expose swapped axes.
    /// </summary>
    private static float[,] Hills()
    {
        var h = new float[9, 7];
        for (int x = 0; x < 9; x++)
            for (int z = 0; z < 7; z++) h[x, z] = MathF.Sin(x * 0.7f) * 2f + z * 0.5f;
        return h;
    }

    /// <summary>
    /// Parts are placed by a turn, a mirror and a stretch. The -1 scale reverses the winding of a
    /// triangle, so Merge has to turn the order back for the faces to agree with their normals.
    /// </summary>
    private static Mesh MergedStreet() => Meshes.Merge(new List<(Mesh, Matrix4x4, Color)>
    {
        (Meshes.Box(new Vector3(2, 3, 4)), Meshes.Trs(new Vector3(10, 0, 0), 30), Color.Red),
        // Mirrored and squashed placements must keep faces and normals pointing out.
        (Meshes.Box(new Vector3(1, 1, 1)), Matrix4x4.CreateScale(-1, 4, 1) * Matrix4x4.CreateTranslation(0, 5, 0), Color.White),
        (Meshes.Cylinder(1, 2, 8), Meshes.Trs(new Vector3(0, 0, 9), new Quaternion(0, 0, 0.7071f, 0.7071f), new Vector3(1, 1, 3)), Color.Blue),
    });

    /// <summary>Name, mesh, whether it is one closed shape around its centre, whether its faces are flat-shaded.</summary>
    public static TheoryData<string, Func<Mesh>, bool, bool> AllMeshes => new()
    {
        { "box", () => Meshes.Box(new Vector3(2, 3, 4)), true, true },
        { "box tiled", () => Meshes.Box(new Vector3(6, 1, 2), 0.5f), true, true },
        { "plane", () => Meshes.Plane(5, 8), false, true },
        { "cylinder", () => Meshes.Cylinder(1.5f, 3f, 12), true, false },
        { "capsule", () => Meshes.Capsule(0.5f, 2f, 10, 4), true, false },
        { "sphere", () => Meshes.Sphere(0.8f), true, false },
        { "heightmap", () => Meshes.Heightmap(Hills(), 2f), false, false },
        { "merged street", MergedStreet, false, false },
    };

    /// <summary>
    /// A face's direction comes from the cross product of its edges, so it depends only on index
    /// order, and is compared with the stored normals. Flat shapes must match almost exactly
    /// (0.999); smooth ones only need 0.3, because their averaged vertex normals lean away from the
    /// face.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Triangles_wind_outwards_along_unit_normals(string what, Func<Mesh> build, bool closed, bool flat)
    {
        var m = build();
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(m.vertexCount, m.colors.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0, what);
        // The index range is checked first, so a bad index fails here with its value and not as an
        // array error further down.
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));

        var (min, max) = m.Bounds;
        var centre = (min + max) * 0.5f;
        int checkedFaces = 0;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A triangle without area has no direction, and normalising its zero vector would give
            // NaN.
            if (face.Length() < 1e-6f) continue; // the capsule's poles
            face = Vector3.Normalize(face);
            var avg = Vector3.Normalize(m.normals[a] + m.normals[b] + m.normals[c]);
            float agree = Vector3.Dot(face, avg);
            Assert.True(agree > (flat ? 0.999f : 0.3f), $"{what}: triangle {t / 3} winds against its normals (dot {agree:F3})");
            // Normals and winding could both be reversed and still agree, so closed shapes are
            // also measured against their centre. This works only for shapes whose faces all look
            // away from the centre of their bounds.
            if (closed)
            {
                var mid = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{what}: triangle {t / 3} faces inwards");
            }
            checkedFaces++;
        }
        // Guards against a mesh made up only of skipped triangles passing unchecked.
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Box_and_plane_span_their_size_centred_on_the_origin()
    {
        var box = Meshes.Box(new Vector3(2, 3, 4));
        Assert.Equal((new Vector3(-1, -1.5f, -2), new Vector3(1, 1.5f, 2)), box.Bounds);
        // Four vertices for each of six faces, because corners are not shared between faces with
        // different normals; two triangles a face give 36 indices.
        Assert.Equal((24, 36), (box.vertexCount, box.triangles.Length));
        Assert.Equal((new Vector3(-2.5f, 0, -4), new Vector3(2.5f, 0, 4)), Meshes.Plane(5, 8).Bounds);
        var tiled = Meshes.Box(new Vector3(6, 1, 2), 0.5f);
        Assert.Equal(3f, tiled.uv.Max(u => u.X), 4); // 6 m at half a tile per metre
    }

    /// <summary>
    /// The same instance is handed out for equal arguments, so code that changes a returned mesh
    /// changes it for every other holder. The tiling factor and the segment count are part of the
    /// key.
    /// </summary>
    [Fact]
    public void Primitives_are_built_once_per_set_of_arguments()
    {
        Assert.Same(Meshes.Box(new Vector3(1, 2, 3)), Meshes.Box(1, 2, 3));
        Assert.NotSame(Meshes.Box(new Vector3(1, 2, 3)), Meshes.Box(new Vector3(1, 2, 3), 0.25f));
        Assert.Same(Meshes.Cylinder(1, 2, 8), Meshes.Cylinder(1, 2, 8));
        Assert.NotSame(Meshes.Cylinder(1, 2, 8), Meshes.Cylinder(1, 2, 9));
    }

    [Fact]
    public void Capsule_is_at_least_as_tall_as_it_is_wide()
    {
        // A height of 0.4 cannot hold two half-spheres of radius 0.5, so the result is 1 m tall, a
        // plain sphere.
        var (min, max) = Meshes.Capsule(0.5f, 0.4f).Bounds; // asked shorter than its diameter
        Assert.Equal(1f, max.Y - min.Y, 3);
        Assert.Equal(1f, max.X - min.X, 2);
        var (min2, max2) = Meshes.Capsule(0.5f, 3f).Bounds;
        Assert.Equal(3f, max2.Y - min2.Y, 3);
    }

    [Fact]
    public void Heightmap_places_samples_on_the_grid_and_tilts_normals_away_from_the_slope()
    {
        var h = new float[3, 2];
        for (int x = 0; x < 3; x++) { h[x, 0] = x * 2f; h[x, 1] = x * 2f; } // rises 2 m per 4 m cell along +X
        var m = Meshes.Heightmap(h, 4f);
        Assert.Equal(6, m.vertexCount);
        // Vertices run along z first, so sample [x, z] sits at x × (samples in z) + z, here 2 × 2
        // + 1 = 5. Its position is (2 × 4, height 4, 1 × 4).
        Assert.Equal(new Vector3(8, 4, 4), m.vertices[2 * 2 + 1]); // sample [2, 1]
        // The slope is 2 / 4 = 0.5 along +X, so the normal leans to -X by that much. It must hold
        // at the border samples too, which have a neighbour on one side only.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.All(m.normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n}"));
        Assert.Equal(2 * 1 * 6, m.triangles.Length);
    }

    /// <summary>
    /// If the drawn ground folded along the other diagonal, wheels would seem to float or sink in
    /// uneven cells. Here the centre is 0 on the physics fold and would be 4 on the other one.
    /// </summary>
    [Fact]
    public void Heightmap_cells_fold_along_the_same_diagonal_as_the_physics_ground()
    {
        // A saddle: the two diagonals of the cell disagree by 4 m at its centre.
        var h = new float[2, 2];
        h[0, 0] = 4; h[1, 1] = 4; // (x, z) and (x+1, z+1) high
        var m = Meshes.Heightmap(h, 2f);
        // Where a wheel touches down at the cell centre the surface is the mean of the (x+1, z)–(x, z+1) corners.
        float centre = HeightAt(m, 1f, 1f);
        Assert.Equal(0f, centre, 3);
        // A point off the fold: tx = 0.75 and tz = 0.15 add up to 0.9, so it lies in the first
        // triangle, at 4 - 4 × 0.75 - 4 × 0.15 = 0.4.
        Assert.Equal(HeightAt(m, 1.5f, 0.3f), TriangleHeightOnPhysicsSplit(h, 2f, 1.5f, 0.3f), 3);
    }

    /// <summary>Height of the mesh surface above (x, z), found by casting down through its triangles.</summary>
    private static float HeightAt(Mesh m, float x, float z)
    {
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]];
            var b = m.vertices[m.triangles[t + 1]];
            var c = m.vertices[m.triangles[t + 2]];
            // Barycentric coordinates in the XZ plane.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            // Dividing by d, which carries the triangle's sign, makes the weights independent of
            // winding.
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1 - wa - wb;
            // The small negative margin accepts points on an edge, such as the cell centre lying
            // right on the fold. The first hit is returned, so the mesh should have a single
            // height over each point.
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f) return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        throw new InvalidOperationException($"({x}, {z}) is off the mesh");
    }

    /// <summary>The physics ground's triangles: (x, z), (x, z+1), (x+1, z) and (x+1, z), (x, z+1), (x+1, z+1).</summary>
    private static float TriangleHeightOnPhysicsSplit(float[,] h, float cell, float x, float z)
    {
        // The point must lie at or above zero and short of the last sample on both axes, since the
        // corners at ix + 1 and iz + 1 are read.
        float fx = x / cell, fz = z / cell;
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        // tx + tz = 1 is the fold itself, where both formulas agree. Below it heights are built
        // from corner (x, z), above it backwards from (x+1, z+1).
        if (tx + tz <= 1) return h[ix, iz] + (h[ix + 1, iz] - h[ix, iz]) * tx + (h[ix, iz + 1] - h[ix, iz]) * tz;
        return h[ix + 1, iz + 1] + (h[ix, iz + 1] - h[ix + 1, iz + 1]) * (1 - tx) + (h[ix + 1, iz] - h[ix + 1, iz + 1]) * (1 - tz);
    }

    [Fact]
    public void Merge_offsets_indices_tints_colours_and_keeps_every_part()
    {
        var box = Meshes.Box(new Vector3(1, 1, 1));
        var plane = Meshes.Plane(2, 2);
        var merged = Meshes.Merge(new List<(Mesh, Matrix4x4, Color)>
        {
            (box, Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 0.5f, 0.25f)),
            (plane, Matrix4x4.CreateTranslation(0, 0, -7), Color.White),
        });
        Assert.Equal(box.vertexCount + plane.vertexCount, merged.vertexCount);
        Assert.Equal(box.triangles.Length + plane.triangles.Length, merged.triangles.Length);
        Assert.Equal(new Color(1, 0.5f, 0.25f), merged.colors[0]);
        Assert.Equal(Color.White, merged.colors[^1]);
        // The plane's triangles point at the plane's vertices, after the box's.
        for (int i = box.triangles.Length; i < merged.triangles.Length; i++)
            Assert.Equal(plane.triangles[i - box.triangles.Length] + box.vertexCount, merged.triangles[i]);
        // The box spans 4.5 to 5.5 in x and the plane -8 to -6 in z, so each part sets some of the
        // limits and the loss of either would show.
        Assert.Equal((new Vector3(-1, -0.5f, -8), new Vector3(5.5f, 0.5f, 0.5f)), merged.Bounds);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a bad cell size must give
    /// ArgumentOutOfRangeException, while too few samples or a colour grid of another size must
    /// give plain ArgumentException.
    /// </summary>
    [Fact]
    public void Bad_shapes_are_refused_with_a_reason()
    {
        var e = Assert.Throws<ArgumentException>(() => Meshes.Heightmap(new float[1, 5], 1f));
        Assert.Contains("2×2", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Heightmap(new float[2, 2], 0f));
        Assert.Throws<ArgumentException>(() => Meshes.Heightmap(new float[3, 3], 1f, new Color[2, 3]));
    }

    /// <summary>
    /// A limit of 65535 leaves the mesh whole, 50 gives many parts, and 7 leaves room for little
    /// more than two unconnected triangles, which presses on the point where a new part begins.
    /// </summary>
    [Theory]
    [InlineData(65535)]
    [InlineData(50)]
    [InlineData(7)]
    public void Big_meshes_split_into_parts_with_16_bit_indices_that_rebuild_the_same_triangles(int maxVertices)
    {
        var mesh = Meshes.Heightmap(new float[40, 30], 1f); // 1200 vertices, 6786 indices
        var parts = GpuResources.Split(mesh, maxVertices);
        int total = 0;
        int t = 0;
        foreach (var (verts, idx) in parts)
        {
            Assert.InRange(verts.Length, 3, maxVertices);
            Assert.Equal(0, idx.Length % 3);
            foreach (var i in idx)
            {
                Assert.InRange(i, 0, verts.Length - 1);
                // Each part's verts list holds indices into the source mesh, so verts[i] turns a
                // local index back into a global one. The counter t runs on across parts, which
                // demands the original triangle order as well.
                Assert.Equal(mesh.triangles[t++], verts[i]);
            }
            total += idx.Length;
        }
        Assert.Equal(mesh.triangles.Length, total);
        Assert.Equal(maxVertices >= mesh.vertexCount, parts.Count == 1);
    }
    /// <summary>
    /// With 10 m cells, 390 / 128 reaches into a fourth column and 290 / 128 into a third row. The
    /// last column starts at 384 and gets only triangles with their centre at about 386.7; the
    /// others in that strip, centred near 383.3, belong to the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]     // a 39 × 29 m grid fits one 128 m tile: whole, in order
    [InlineData(10f, 12)]   // 390 × 290 m: 4 × 3 tiles
    public void Wide_meshes_are_tiled_so_each_triangle_is_drawn_once_from_the_tile_it_lies_in(float cell, int expectedTiles)
    {
        var mesh = Meshes.Heightmap(new float[40, 30], cell);
        var tiles = GpuResources.Tile(mesh);
        Assert.Equal(expectedTiles, tiles.Count);
        // When all fits in one tile the index array itself is returned, without a copy.
        if (expectedTiles == 1) Assert.Same(mesh.triangles, tiles[0]);

        var seen = new HashSet<(int, int, int)>();
        foreach (var tile in tiles)
        {
            Assert.Equal(0, tile.Length % 3);
            // The first triangle's centre names the tile, and the rest must share it. Truncating
            // to int is enough because this mesh starts at zero and has no negative coordinates.
            var first = (mesh.vertices[tile[0]] + mesh.vertices[tile[1]] + mesh.vertices[tile[2]]) / 3f;
            int tx = (int)(first.X / GpuResources.TileSize), tz = (int)(first.Z / GpuResources.TileSize);
            for (int i = 0; i < tile.Length; i += 3)
            {
                Assert.True(seen.Add((tile[i], tile[i + 1], tile[i + 2])));
                var centre = (mesh.vertices[tile[i]] + mesh.vertices[tile[i + 1]] + mesh.vertices[tile[i + 2]]) / 3f;
                Assert.Equal((tx, tz), ((int)(centre.X / GpuResources.TileSize), (int)(centre.Z / GpuResources.TileSize)));
            }
        }
        // The set refuses repeats, so an equal count means that no triangle was dropped either.
        Assert.Equal(mesh.triangles.Length / 3, seen.Count);
    }

    [Fact]
    public void A_tile_box_moved_turned_and_scaled_into_the_world_still_holds_its_corners()
    {
        // Applied left to right: scale, then turn, then move. The uneven scale and the turn on
        // three axes mean the world box cannot be found from the two opposite corners alone.
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(100, 5, -40);
        var (min, max) = (new Vector3(-3, 0, 1), new Vector3(4, 2, 9));
        var (wMin, wMax) = SceneRenderer.WorldBox(world, min, max);
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c choose min or max for each axis; c = 5, for example, is max.X,
            // min.Y, max.Z.
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, world);
            // Min(p, low) equals low only if p is not below it on any axis, and Max does the same
            // for the upper side. The 1e-3 margin absorbs float rounding.
            Assert.True(Vector3.Min(p, wMin - new Vector3(1e-3f)) == wMin - new Vector3(1e-3f) && Vector3.Max(p, wMax + new Vector3(1e-3f)) == wMax + new Vector3(1e-3f), $"corner {p} outside {wMin}..{wMax}");
        }
        // Without a turn the box is exact.
        var (sMin, sMax) = SceneRenderer.WorldBox(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1, 2, 3), min, max);
        // Doubled and then moved by (1, 2, 3): x goes from -3..4 to -5..9, y from 0..2 to 2..6, z
        // from 1..9 to 5..21.
        Assert.Equal((new Vector3(-5, 2, 5), new Vector3(9, 6, 21)), (sMin, sMax));
    }
}
