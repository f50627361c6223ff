using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.World;

/// <summary>
/// Collects flat-shaded, vertex-coloured low-poly shapes into meshes. Static scenery is added piece by
/// piece and comes out as a few large meshes; a mesh is cut when it nears 16-bit index limits, so every
/// piece fits the renderer's vertex buffers.
/// </summary>
public sealed class GeometryBuilder
{
    public const int MaxVertices = 60000;

    private readonly string _name;
    private readonly List<Mesh> _done = new();
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public GeometryBuilder(string name) => _name = name;

    public int VertexCount => _v.Count;
    public bool IsEmpty => _v.Count == 0 && _done.Count == 0;

    /// <summary>An optional transform applied to every shape added (set it, add, reset it).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    private void Reserve(int vertices)
    {
        if (_v.Count + vertices > MaxVertices) Cut();
    }

    private void Cut()
    {
        if (_v.Count == 0) return;
        var m = new Mesh($"{_name} {_done.Count}")
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        _done.Add(m);
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _t.Clear();
    }

    /// <summary>The meshes built so far (the builder starts empty again).</summary>
    public List<Mesh> Build()
    {
        Cut();
        var list = new List<Mesh>(_done);
        _done.Clear();
        return list;
    }

    /// <summary>A flat quad a, b, c, d (counter-clockwise seen from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvScale = default)
    {
        Reserve(4);
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform); d = Vector3.Transform(d, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        float u = uvScale.X == 0 ? 1 : uvScale.X, w = uvScale.Y == 0 ? 1 : uvScale.Y;
        _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(u, 0)); _uv.Add(new Vector2(u, w)); _uv.Add(new Vector2(0, w));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>A quad with its own texture coordinates per corner.</summary>
    public void QuadUV(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color color)
    {
        Reserve(4);
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform); d = Vector3.Transform(d, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>
    /// A building: four walls with texture coordinates so a window-grid texture repeats every
    /// <paramref name="tile"/> metres, and a flat roof of the texture's plain corner.
    /// </summary>
    public void Building(float x0, float z0, float x1, float z1, float y0, float y1, Color wall, Color roof, float tile)
    {
        float u = (x1 - x0) / tile, w = (z1 - z0) / tile, h = (y1 - y0) / tile;
        var b00 = new Vector3(x0, y0, z0); var b10 = new Vector3(x1, y0, z0);
        var b11 = new Vector3(x1, y0, z1); var b01 = new Vector3(x0, y0, z1);
        var t00 = new Vector3(x0, y1, z0); var t10 = new Vector3(x1, y1, z0);
        var t11 = new Vector3(x1, y1, z1); var t01 = new Vector3(x0, y1, z1);
        var dark = wall * 0.88f;
        // Each wall: bottom-left, top-left, top-right, bottom-right seen from outside.
        QuadUV(b00, t00, t10, b10, new(0, h), new(0, 0), new(u, 0), new(u, h), dark);   // -Z
        QuadUV(b11, t11, t01, b01, new(0, h), new(0, 0), new(u, 0), new(u, h), dark);   // +Z
        QuadUV(b01, t01, t00, b00, new(0, h), new(0, 0), new(w, 0), new(w, h), wall);   // -X
        QuadUV(b10, t10, t11, b11, new(0, h), new(0, 0), new(w, 0), new(w, h), wall);   // +X
        var corner = new Vector2(0.01f, 0.01f);
        QuadUV(t00, t01, t11, t10, corner, corner, corner, corner, roof);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Reserve(3);
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int k = 0; k < 3; k++) { _n.Add(n); _c.Add(color); _uv.Add(Vector2.Zero); }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A horizontal rectangle at height y from (x0, z0) to (x1, z1), facing up; uv in metres / uvMetres.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color color, float uvMetres = 0f)
    {
        var scale = uvMetres > 0 ? new Vector2((x1 - x0) / uvMetres, (z1 - z0) / uvMetres) : default;
        Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color, scale);
    }

    /// <summary>An axis-aligned box (in the builder's transform) by centre and size; <paramref name="top"/> colours the lid.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Color? top = null, bool bottom = false, float uvMetres = 0f)
    {
        Vector2 Uv(float a, float b) => uvMetres > 0 ? new Vector2(a / uvMetres, b / uvMetres) : default;
        var h = size / 2f;
        var p = new Vector3[8];
        for (int k = 0; k < 8; k++)
            p[k] = centre + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
        // Sides shaded a touch apart so edges read under a flat light.
        var side = color;
        var dark = color * 0.86f;
        Quad(p[0], p[2], p[3], p[1], dark, Uv(size.Y, size.X));   // -Z
        Quad(p[5], p[7], p[6], p[4], dark, Uv(size.Y, size.X));   // +Z
        Quad(p[4], p[6], p[2], p[0], side, Uv(size.Y, size.Z));   // -X
        Quad(p[1], p[3], p[7], p[5], side, Uv(size.Y, size.Z));   // +X
        Quad(p[2], p[6], p[7], p[3], top ?? color, Uv(size.Z, size.X)); // +Y
        if (bottom) Quad(p[0], p[1], p[5], p[4], dark, Uv(size.X, size.Z));
    }

    /// <summary>A box turned about the vertical axis by <paramref name="yawDegrees"/>.</summary>
    public void BoxYaw(Vector3 centre, Vector3 size, float yawDegrees, Color color, Color? top = null)
    {
        var saved = Transform;
        Transform = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(centre) * saved;
        Box(Vector3.Zero, size, color, top);
        Transform = saved;
    }

    /// <summary>An upright prism (a cylinder with few sides) standing on <paramref name="baseCentre"/>.</summary>
    public void Cylinder(Vector3 baseCentre, float radius, float height, int sides, Color color, Color? top = null, float topRadius = -1f)
    {
        if (topRadius < 0) topRadius = radius;
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = baseCentre + d0 * radius;
            var b1 = baseCentre + d1 * radius;
            var t0 = baseCentre + up + d0 * topRadius;
            var t1 = baseCentre + up + d1 * topRadius;
            var shade = color * (0.82f + 0.18f * MathF.Abs(MathF.Cos((a0 + a1) / 2f - 0.8f)));
            if (topRadius > 1e-4f) Quad(b0, t0, t1, b1, shade);
            else Triangle(b0, t0, b1, shade);
            if (topRadius > 1e-4f) Triangle(baseCentre + up, t1, t0, top ?? color);
        }
    }

    /// <summary>A cone (a tree's crown) on <paramref name="baseCentre"/>.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color color) =>
        Cylinder(baseCentre, radius, height, sides, color, null, 0f);

    /// <summary>A rough rock: a squashed, jittered octahedron.</summary>
    public void Rock(Vector3 centre, float size, Color color, int seed)
    {
        var r = new Random(seed);
        float J() => 0.75f + (float)r.NextDouble() * 0.5f;
        var top = centre + new Vector3(0, size * 0.7f * J(), 0);
        var bot = centre - new Vector3(0, size * 0.2f, 0);
        var ring = new Vector3[5];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 + (float)r.NextDouble() * 0.4f;
            ring[i] = centre + new Vector3(MathF.Cos(a) * size * J(), size * 0.15f * J(), MathF.Sin(a) * size * J());
        }
        for (int i = 0; i < 5; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 5];
            Triangle(a, top, b, color * (0.85f + 0.15f * (i % 2)));
            Triangle(b, bot, a, color * 0.7f);
        }
    }
}
