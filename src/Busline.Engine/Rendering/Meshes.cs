using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// Procedural mesh builders. The primitives are built once per set of arguments and shared (treat them
/// as read-only); <see cref="Merge"/> bakes many placed, tinted meshes into one, so a whole block of
/// buildings is a single draw. Every triangle winds so that cross(b − a, c − a) points out of the
/// surface, matching its normals. Primitives are centred on the origin; Y is up.
/// </summary>
public static class Meshes
{
    private static readonly Dictionary<string, Mesh> _cache = new();
    private static readonly object _gate = new();

    /// <summary>A box of the given size. With <paramref name="uvPerMetre"/> &gt; 0 textures tile by size instead of once per face.</summary>
    public static Mesh Box(Vector3 size, float uvPerMetre = 0f) =>
        Cached($"box:{size.X}:{size.Y}:{size.Z}:{uvPerMetre}", () => BuildBox(size, uvPerMetre));

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>An upright cylinder with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        Cached($"cyl:{radius}:{height}:{segments}", () => BuildCylinder(radius, height, Math.Max(segments, 3)));

    /// <summary>An upright capsule of total height <paramref name="height"/> (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 6) =>
        Cached($"cap:{radius}:{height}:{segments}:{rings}", () => BuildCapsule(radius, height, Math.Max(segments, 3), Math.Max(rings, 1)));

    /// <summary>A ball (a capsule with no straight middle).</summary>
    public static Mesh Sphere(float radius, int segments = 16) => Capsule(radius, radius * 2f, segments, Math.Max(segments / 4, 2));

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth, float uvPerMetre = 0f) =>
        Cached($"plane:{width}:{depth}:{uvPerMetre}", () => BuildPlane(width, depth, uvPerMetre));

    /// <summary>
    /// Terrain from a height grid: vertex (x, z) sits at (x·cell, heights[x, z], z·cell), so the grid's
    /// corner is at the object's origin and the first index runs along +X — the layout of the physics
    /// height field, cell diagonals included. Not cached.
    /// </summary>
    public static Mesh Heightmap(float[,] heights, float cellSize, Color[,]? colors = null, float uvPerMetre = 0.125f, string name = "heightmap")
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"A height map needs at least 2×2 samples, got {nx}×{nz}.", nameof(heights));
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        if (colors != null && (colors.GetLength(0) != nx || colors.GetLength(1) != nz))
            throw new ArgumentException("Height map colours must match the height grid.", nameof(colors));

        var v = new Vector3[nx * nz];
        var n = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        var col = new Color[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                int i = x * nz + z;
                v[i] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
                float hl = heights[Math.Max(x - 1, 0), z], hr = heights[Math.Min(x + 1, nx - 1), z];
                float hd = heights[x, Math.Max(z - 1, 0)], hu = heights[x, Math.Min(z + 1, nz - 1)];
                float dx = (hr - hl) / ((Math.Min(x + 1, nx - 1) - Math.Max(x - 1, 0)) * cellSize);
                float dz = (hu - hd) / ((Math.Min(z + 1, nz - 1) - Math.Max(z - 1, 0)) * cellSize);
                n[i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                uv[i] = new Vector2(x * cellSize * uvPerMetre, z * cellSize * uvPerMetre);
                col[i] = colors?[x, z] ?? Color.White;
            }
        }
        var t = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                // Split along the (x+1, z)–(x, z+1) diagonal, as the physics height field does, so wheels
                // roll on the surface the player sees.
                int a = x * nz + z, b = a + 1, c = a + nz + 1, d = a + nz;
                t[k++] = a; t[k++] = b; t[k++] = d;
                t[k++] = b; t[k++] = c; t[k++] = d;
            }
        }
        return new Mesh(name) { vertices = v, normals = n, uv = uv, colors = col, triangles = t };
    }

    /// <summary>
    /// Bakes placed meshes into one: each part's vertices and normals are moved by its matrix and its
    /// vertex colours tinted by its colour. Mirrored placements keep their faces pointing out.
    /// </summary>
    public static Mesh Merge(IReadOnlyList<(Mesh mesh, Matrix4x4 transform, Color color)> parts, string name = "merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vCount = 0, iCount = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            vCount += parts[p].mesh.vertexCount;
            iCount += parts[p].mesh.triangles.Length;
        }
        var v = new Vector3[vCount];
        var n = new Vector3[vCount];
        var uv = new Vector2[vCount];
        var col = new Color[vCount];
        var t = new int[iCount];
        int vo = 0, io = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, m, tint) = parts[p];
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(mesh.vertices[i], m);
                var nn = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                var c = i < mesh.colors.Length ? mesh.colors[i] : Color.White;
                col[vo + i] = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            }
            var src = mesh.triangles;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                t[io + i] = src[i] + vo;
                t[io + i + 1] = (mirrored ? src[i + 2] : src[i + 1]) + vo;
                t[io + i + 2] = (mirrored ? src[i + 1] : src[i + 2]) + vo;
            }
            vo += mesh.vertexCount;
            io += src.Length;
        }
        return new Mesh(name) { vertices = v, normals = n, uv = uv, colors = col, triangles = t };
    }

    /// <summary>Placement matrix for <see cref="Merge"/>: scale, then rotate, then move.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Trs(Vector3 position, float yawDegrees = 0f) =>
        Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(key, out var m))
            {
                m = build();
                _cache[key] = m;
            }
            return m;
        }
    }

    private static Mesh BuildBox(Vector3 size, float uvPerMetre)
    {
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        // (normal, u axis, v axis) with cross(u, v) = normal; v is up on the side faces.
        Face(ref b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, size, uvPerMetre);
        Face(ref b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, size, uvPerMetre);
        Face(ref b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, size, uvPerMetre);
        Face(ref b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, size, uvPerMetre);
        Face(ref b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, size, uvPerMetre);
        Face(ref b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, size, uvPerMetre);
        return b.ToMesh($"Box {size.X}x{size.Y}x{size.Z}");
    }

    private static void Face(ref Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Vector3 size, float uvPerMetre)
    {
        var c = n * half;
        var hu = u * half;
        var hv = v * half;
        float uLen = MathF.Abs(Vector3.Dot(u, size)), vLen = MathF.Abs(Vector3.Dot(v, size));
        float su = uvPerMetre > 0 ? uLen * uvPerMetre : 1f, sv = uvPerMetre > 0 ? vLen * uvPerMetre : 1f;
        int i0 = b.Vertex(c - hu - hv, n, new Vector2(0, sv));
        b.Vertex(c + hu - hv, n, new Vector2(su, sv));
        b.Vertex(c + hu + hv, n, new Vector2(su, 0));
        b.Vertex(c - hu + hv, n, new Vector2(0, 0));
        b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
    }

    private static Mesh BuildPlane(float width, float depth, float uvPerMetre)
    {
        float hw = width * 0.5f, hd = depth * 0.5f;
        float su = uvPerMetre > 0 ? width * uvPerMetre : 1f, sv = uvPerMetre > 0 ? depth * uvPerMetre : 1f;
        var b = new Builder(4, 6);
        int i0 = b.Vertex(new Vector3(-hw, 0, -hd), Vector3.UnitY, new Vector2(0, sv));
        b.Vertex(new Vector3(-hw, 0, hd), Vector3.UnitY, new Vector2(0, 0));
        b.Vertex(new Vector3(hw, 0, hd), Vector3.UnitY, new Vector2(su, 0));
        b.Vertex(new Vector3(hw, 0, -hd), Vector3.UnitY, new Vector2(su, sv));
        b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        return b.ToMesh($"Plane {width}x{depth}");
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        float hh = height * 0.5f;
        var b = new Builder((segments + 1) * 2 + (segments + 2) * 2, segments * 12);
        Revolve(ref b, new[] { (-hh, radius, new Vector2(1, 0), 1f), (hh, radius, new Vector2(1, 0), 0f) }, segments);
        Cap(ref b, hh, radius, segments, up: true);
        Cap(ref b, -hh, radius, segments, up: false);
        return b.ToMesh($"Cylinder r{radius} h{height}");
    }

    private static Mesh BuildCapsule(float radius, float height, int segments, int rings)
    {
        height = MathF.Max(height, radius * 2f);
        float mid = height * 0.5f - radius;
        var profile = new (float y, float r, Vector2 n, float v)[(rings + 1) * 2];
        for (int k = 0; k <= rings; k++)
        {
            float phi = -MathF.PI / 2f + k / (float)rings * MathF.PI / 2f;
            float y = -mid + radius * MathF.Sin(phi);
            profile[k] = (y, radius * MathF.Cos(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)), 0f);
        }
        for (int k = 0; k <= rings; k++)
        {
            float phi = k / (float)rings * MathF.PI / 2f;
            float y = mid + radius * MathF.Sin(phi);
            profile[rings + 1 + k] = (y, radius * MathF.Cos(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)), 0f);
        }
        for (int k = 0; k < profile.Length; k++)
        {
            profile[k].v = 1f - (profile[k].y + height * 0.5f) / height;
        }
        var b = new Builder((segments + 1) * profile.Length, segments * 6 * profile.Length);
        Revolve(ref b, profile, segments);
        return b.ToMesh($"Capsule r{radius} h{height}");
    }

    /// <summary>Spins a profile (from bottom to top: height, radius, normal in (radial, up), texture v) around Y.</summary>
    private static void Revolve(ref Builder b, (float y, float r, Vector2 n, float v)[] profile, int segments)
    {
        int start = b.VertexCount;
        int rows = profile.Length;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int k = 0; k < rows; k++)
            {
                var (y, r, n, v) = profile[k];
                b.Vertex(new Vector3(cos * r, y, sin * r), Vector3.Normalize(new Vector3(cos * n.X, n.Y, sin * n.X)),
                    new Vector2(1f - i / (float)segments, v));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int k = 0; k < rows - 1; k++)
            {
                int b0 = start + i * rows + k, t0 = b0 + 1;
                int b1 = b0 + rows, t1 = b1 + 1;
                b.Triangle(b0, t0, b1);
                b.Triangle(b1, t0, t1);
            }
        }
    }

    private static void Cap(ref Builder b, float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int p0 = centre + 1 + i, p1 = p0 + 1;
            if (up) b.Triangle(centre, p1, p0);
            else b.Triangle(centre, p0, p1);
        }
    }

    /// <summary>Grows vertex and index lists for one mesh.</summary>
    private struct Builder
    {
        private readonly List<Vector3> _v;
        private readonly List<Vector3> _n;
        private readonly List<Vector2> _uv;
        private readonly List<int> _t;

        public Builder(int vertices, int indices)
        {
            _v = new List<Vector3>(vertices);
            _n = new List<Vector3>(vertices);
            _uv = new List<Vector2>(vertices);
            _t = new List<int>(indices);
        }

        public readonly int VertexCount => _v.Count;

        public readonly int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public readonly void Triangle(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public readonly void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public readonly Mesh ToMesh(string name)
        {
            var colors = new Color[_v.Count];
            Array.Fill(colors, Color.White);
            return new Mesh(name) { vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), colors = colors, triangles = _t.ToArray() };
        }
    }
}
