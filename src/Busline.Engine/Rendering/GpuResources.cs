using System.Numerics;
using Busline.Engine.Logging;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Busline.Engine.Rendering;

/// <summary>One uploaded piece of a mesh and the box around its vertices, in the mesh's own space.</summary>
internal readonly record struct GpuPart(RlMesh Mesh, Vector3 Min, Vector3 Max);

/// <summary>
/// The window's copies of meshes and textures: each is uploaded on first use and again when its
/// Version changes, and released after a while unused (a level's merged blocks go when the level
/// does). Only the window's thread touches this.
/// </summary>
internal static unsafe class GpuResources
{
    /// <summary>
    /// Meshes wider than this (a whole area's merged scenery or terrain) are uploaded as square tiles of
    /// this size, each with its own box, so the renderer can skip the tiles out of view instead of
    /// drawing the whole map every frame.
    /// </summary>
    public const float TileSize = 128f;

    /// <summary>raylib indexes meshes with 16-bit numbers: bigger meshes are cut into parts of at most this many vertices.</summary>
    public const int MaxVerticesPerPart = 65535;

    /// <summary>Frames a resource may go unused before it is released.</summary>
    public const int EvictAfterFrames = 900;

    private sealed class MeshEntry
    {
        public GpuPart[] Parts = Array.Empty<GpuPart>();
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }

    private static readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private static readonly List<object> _evict = new();
    private static int _frame;
    private static byte[] _pixelScratch = Array.Empty<byte>();

    public static int MeshCount => _meshes.Count;
    public static int TextureCount => _textures.Count;

    public static GpuPart[] Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e.Parts);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e.Parts;
    }

    public static RlTexture Texture(Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Texture = UploadTexture(texture), Version = texture.Version };
            _textures[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            Raylib.UnloadTexture(e.Texture);
            e.Texture = UploadTexture(texture);
            e.Version = texture.Version;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    /// <summary>Called once per drawn frame: releases what has not been used for a while.</summary>
    public static void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (m, e) in _meshes) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(m);
        foreach (var (t, e) in _textures) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(t);
        foreach (var o in _evict)
        {
            if (o is Mesh m && _meshes.Remove(m, out var me)) Release(me.Parts);
            else if (o is Texture2D t && _textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Texture);
        }
    }

    public static void ReleaseAll()
    {
        foreach (var e in _meshes.Values) Release(e.Parts);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
    }

    private static void Release(GpuPart[] parts)
    {
        foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
    }

    /// <summary>
    /// Sorts the triangles into square tiles of <paramref name="tileSize"/> on the mesh's X–Z plane, by
    /// each triangle's centre; each tile's list keeps the mesh's triangle order. A mesh no wider than
    /// one tile comes back whole.
    /// </summary>
    internal static List<int[]> Tile(Mesh mesh, float tileSize = TileSize)
    {
        var tris = mesh.triangles;
        var (min, max) = mesh.Bounds;
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / tileSize));
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / tileSize));
        var tiles = new List<int[]>();
        if (nx * nz == 1)
        {
            tiles.Add(tris);
            return tiles;
        }
        var buckets = new List<int>?[nx * nz];
        var v = mesh.vertices;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var centre = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
            int ix = Math.Clamp((int)((centre.X - min.X) / tileSize), 0, nx - 1);
            int iz = Math.Clamp((int)((centre.Z - min.Z) / tileSize), 0, nz - 1);
            var bucket = buckets[iz * nx + ix] ??= new List<int>();
            bucket.Add(tris[i]);
            bucket.Add(tris[i + 1]);
            bucket.Add(tris[i + 2]);
        }
        foreach (var b in buckets) if (b != null) tiles.Add(b.ToArray());
        return tiles;
    }

    /// <summary>
    /// Splits the triangle list (the mesh's own, or <paramref name="triangles"/>) into runs that each use
    /// at most <paramref name="maxVertices"/> distinct vertices.
    /// </summary>
    internal static List<(int[] Vertices, ushort[] Indices)> Split(Mesh mesh, int maxVertices = MaxVerticesPerPart, int[]? triangles = null)
    {
        var parts = new List<(int[], ushort[])>();
        var tris = triangles ?? mesh.triangles;
        var map = new int[mesh.vertexCount];
        Array.Fill(map, -1);
        var verts = new List<int>();
        var idx = new List<ushort>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (map[tris[i + k]] < 0) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                parts.Add((verts.ToArray(), idx.ToArray()));
                foreach (int v in verts) map[v] = -1;
                verts.Clear();
                idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                if (map[v] < 0)
                {
                    map[v] = verts.Count;
                    verts.Add(v);
                }
                idx.Add((ushort)map[v]);
            }
        }
        if (idx.Count > 0) parts.Add((verts.ToArray(), idx.ToArray()));
        return parts;
    }

    private static GpuPart[] Upload(Mesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return Array.Empty<GpuPart>();
        foreach (int t in mesh.triangles)
        {
            if ((uint)t >= (uint)mesh.vertexCount)
            {
                Log.Error($"Mesh '{mesh.name}' has a triangle index {t} outside its {mesh.vertexCount} vertices; not drawn.");
                return Array.Empty<GpuPart>();
            }
        }
        var split = new List<(int[] Vertices, ushort[] Indices)>();
        foreach (var tile in Tile(mesh)) split.AddRange(Split(mesh, MaxVerticesPerPart, tile));
        var result = new GpuPart[split.Count];
        for (int p = 0; p < split.Count; p++)
        {
            var (vs, ids) = split[p];
            var rm = new RlMesh(vs.Length, ids.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocColors();
            rm.AllocIndices();
            var pos = new Span<float>(rm.Vertices, vs.Length * 3);
            var nor = new Span<float>(rm.Normals, vs.Length * 3);
            var uv = new Span<float>(rm.TexCoords, vs.Length * 2);
            var col = new Span<byte>(rm.Colors, vs.Length * 4);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < vs.Length; i++)
            {
                int s = vs[i];
                var v = mesh.vertices[s];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
                var n = s < mesh.normals.Length ? mesh.normals[s] : Vector3.UnitY;
                var t = s < mesh.uv.Length ? mesh.uv[s] : Vector2.Zero;
                var c = s < mesh.colors.Length ? mesh.colors[s] : Color.White;
                pos[i * 3] = v.X; pos[i * 3 + 1] = v.Y; pos[i * 3 + 2] = v.Z;
                nor[i * 3] = n.X; nor[i * 3 + 1] = n.Y; nor[i * 3 + 2] = n.Z;
                uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
                col[i * 4] = c.R8; col[i * 4 + 1] = c.G8; col[i * 4 + 2] = c.B8; col[i * 4 + 3] = c.A8;
            }
            ids.AsSpan().CopyTo(new Span<ushort>(rm.Indices, ids.Length));
            Raylib.UploadMesh(ref rm, false);
            // The GPU holds the data now; keep only the index pointer, which raylib checks to draw indexed.
            Raylib.MemFree(rm.Vertices); rm.Vertices = null;
            Raylib.MemFree(rm.Normals); rm.Normals = null;
            Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
            Raylib.MemFree(rm.Colors); rm.Colors = null;
            result[p] = new GpuPart(rm, min, max);
        }
        return result;
    }

    private static RlTexture UploadTexture(Texture2D texture)
    {
        var px = texture.Pixels;
        int bytes = px.Length * 4;
        if (_pixelScratch.Length < bytes) _pixelScratch = new byte[bytes];
        for (int i = 0; i < px.Length; i++)
        {
            _pixelScratch[i * 4] = px[i].R8;
            _pixelScratch[i * 4 + 1] = px[i].G8;
            _pixelScratch[i * 4 + 2] = px[i].B8;
            _pixelScratch[i * 4 + 3] = px[i].A8;
        }
        RlTexture tex;
        fixed (byte* p = _pixelScratch)
        {
            var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (texture.filterMode == FilterMode.Trilinear && texture.width > 1)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }
}
