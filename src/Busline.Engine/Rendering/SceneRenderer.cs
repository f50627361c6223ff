using System.Numerics;
using Busline.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Busline.Engine.Rendering;

/// <summary>
/// Draws the 3D scene for the window: sky gradient, every visible <see cref="MeshRenderer"/> through
/// the one lit shader (opaque first, then transparent far to near), then the line ribbons.
/// The engine's world is left-handed (+X right, +Y up, +Z forward) while OpenGL is right-handed, so
/// the view mirrors Z and the outward faces reach the screen clockwise: the 3D pass culls GL's
/// "front" faces, which are our back faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private float _fogScale = 1f, _fogForcedEnd;
    private bool _fogForced;

    private const int GlTriangles = 0x0004;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _locUv, _locSunDir, _locSunColor, _locSky, _locGround, _locEye, _locFogColor, _locFog,
        _locEmission, _locUnlit, _locRim, _locTwoSided;
    private readonly Plane[] _planes = new Plane[6];
    private readonly List<(float Distance, MeshRenderer Renderer)> _opaque = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new();
    private Vector3[] _ribbon = new Vector3[64];
    private Vector3 _eye;
    private float _maxDistance;

    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarToNear =
        static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> NearToFar =
        static (a, b) => a.Distance.CompareTo(b.Distance);

    public int DrawCalls { get; private set; }
    public int RenderersDrawn { get; private set; }
    public int RenderersCulled { get; private set; }
    /// <summary>Tiles of big meshes left out because they were out of view.</summary>
    public int PartsCulled { get; private set; }
    public int TrianglesDrawn { get; private set; }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile; see the raylib log above.");
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _locEye = Raylib.GetShaderLocation(_shader, "eyePos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFog = Raylib.GetShaderLocation(_shader, "fogRange");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locRim = Raylib.GetShaderLocation(_shader, "rim");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        ProceduralTextures.GenerateAll();
    }

    /// <summary>Draws the 3D part of the frame; the caller has begun drawing and draws the widgets after.</summary>
    public void Draw()
    {
        DrawCalls = 0;
        RenderersDrawn = 0;
        RenderersCulled = 0;
        PartsCulled = 0;
        TrianglesDrawn = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Camera.main;
        if (cam == null)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.skyHorizon * 0.35f));
            GpuResources.EndFrame();
            return;
        }

        var eye = cam.transform.position + CameraShake.Offset;
        var rot = cam.transform.rotation;
        var view = Camera.ViewMatrix(eye, rot);
        // The graphics preset draws the world to a fraction of the camera's range, fog pulled in to match.
        float range = GraphicsQuality.drawDistance;
        float far = MathF.Max(cam.nearClipPlane + 1f, cam.farClipPlane * range);
        _fogScale = range;
        _fogForced = range < 1f && !RenderSettings.fog;
        _fogForcedEnd = far;
        var proj = Camera.Projection(cam.fieldOfView, w / (float)Math.Max(h, 1), cam.nearClipPlane, far);
        var viewProj = view * proj;

        DrawBackground(cam, eye, rot, viewProj, w, h);

        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        try
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);

            SetFrameUniforms(eye);
            ExtractPlanes(viewProj);
            // Past the end of the fog everything is fog-coloured, the same as the horizon behind it: skip it.
            float maxDistance = RenderSettings.fog ? MathF.Min(far, RenderSettings.fogEnd * range) : far;
            _eye = eye;
            _maxDistance = maxDistance;

            _opaque.Clear();
            _transparent.Clear();
            var list = MeshRenderer.Enabled;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!r.isActiveAndEnabled || r.mesh == null || r.sharedMaterial == null) continue;
                var (min, max) = r.bounds;
                if (!ShouldDraw(_planes, eye, maxDistance, min, max))
                {
                    RenderersCulled++;
                    continue;
                }
                if (r.sharedMaterial.transparent)
                {
                    _transparent.Add((Vector3.DistanceSquared(eye, (min + max) * 0.5f), r));
                    continue;
                }
                // Opaque ones go near to far, so the depth test throws away hidden pixels before shading them.
                _opaque.Add((Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max)), r));
            }
            _opaque.Sort(NearToFar);
            foreach (var (_, r) in _opaque) DrawRenderer(r);
            if (_transparent.Count > 0)
            {
                _transparent.Sort(FarToNear);
                Rlgl.DisableDepthMask();
                foreach (var (_, r) in _transparent) DrawRenderer(r);
                Rlgl.EnableDepthMask();
            }

            DrawLines(eye);
        }
        finally
        {
            // Whatever happened above, hand the widgets raylib's 2D state back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            GpuResources.EndFrame();
        }
    }

    private void DrawBackground(Camera cam, Vector3 eye, Quaternion rot, in Matrix4x4 viewProj, int w, int h)
    {
        if (!cam.drawSky)
        {
            Raylib.ClearBackground(ToRl(cam.backgroundColor));
            return;
        }
        var horizon = ToRl(RenderSettings.skyHorizon);
        Raylib.ClearBackground(horizon);
        // Put the gradient's bottom on the true horizon: project a far point straight ahead at eye height.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float horizonY = 0;
        if (flat.LengthSquared() > 1e-6f)
        {
            var far = eye + Vector3.Normalize(flat) * 10000f;
            var clip = Vector4.Transform(new Vector4(far, 1), viewProj);
            if (clip.W > 1e-4f) horizonY = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * h;
        }
        else if (fwd.Y < 0) horizonY = -1;
        horizonY = Math.Clamp(horizonY, -1f, h);
        if (horizonY > 0)
        {
            // The top colour sits a screen height above the horizon, so looking up darkens the sky.
            float topFraction = Math.Clamp(1f - horizonY / h, 0f, 1f);
            var top = Color.Lerp(RenderSettings.skyTop, RenderSettings.skyHorizon, topFraction * 0.8f);
            Raylib.DrawRectangleGradientV(0, 0, w, (int)MathF.Ceiling(horizonY), ToRl(top), horizon);
        }
        DrawSunGlow(eye, viewProj, w, h);
    }

    /// <summary>A soft warm glow where the sun stands, when it is in view (scenery drawn after covers it).</summary>
    private static void DrawSunGlow(Vector3 eye, in Matrix4x4 viewProj, int w, int h)
    {
        var toSun = -RenderSettings.sunDirection;
        if (toSun.LengthSquared() < 1e-8f) return;
        var clip = Vector4.Transform(new Vector4(eye + Vector3.Normalize(toSun) * 10000f, 1), viewProj);
        if (clip.W <= 1e-4f) return;
        float x = (clip.X / clip.W * 0.5f + 0.5f) * w;
        float y = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * h;
        float radius = h * 0.22f;
        if (x < -radius || x > w + radius || y < -radius || y > h + radius) return;
        var sun = RenderSettings.sunColor;
        var core = new Color(MathF.Min(sun.r * 1.35f, 1f), MathF.Min(sun.g * 1.35f, 1f), MathF.Min(sun.b * 1.35f, 1f), 0.85f);
        Raylib.DrawCircleGradient((int)x, (int)y, radius, ToRl(core), ToRl(core.WithAlpha(0f)));
        Raylib.DrawCircle((int)x, (int)y, h * 0.025f, ToRl(new Color(1f, 0.98f, 0.9f)));
    }

    private void SetFrameUniforms(Vector3 eye)
    {
        var sun = RenderSettings.sunDirection;
        if (sun.LengthSquared() < 1e-8f) sun = -Vector3.UnitY;
        sun = Vector3.Normalize(sun);
        Raylib.SetShaderValue(_shader, _locSunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, Rgb(RenderSettings.sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, Rgb(RenderSettings.ambientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, Rgb(RenderSettings.groundAmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locEye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        var fog = RenderSettings.fog
            ? new Vector2(RenderSettings.fogStart * _fogScale, MathF.Max(RenderSettings.fogEnd, RenderSettings.fogStart + 1e-3f) * _fogScale)
            : _fogForced ? new Vector2(_fogForcedEnd * 0.6f, _fogForcedEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(_shader, _locFog, fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locRim, GraphicsQuality.rimDarkening ? Math.Clamp(RenderSettings.rimDarkening, 0f, 1f) : 0f, ShaderUniformDataType.Float);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mat = r.sharedMaterial!;
        var parts = GpuResources.Mesh(r.mesh!);
        if (parts.Length == 0) return;
        var tex = mat.mainTexture ?? ProceduralTextures.White;
        _material.Maps[0].Texture = GpuResources.Texture(tex);
        _material.Maps[0].Color = ToRl(mat.color);
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        Raylib.SetShaderValue(_shader, _locUv, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locEmission, Rgb(mat.emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locUnlit, mat.unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTwoSided, mat.doubleSided ? 1f : 0f, ShaderUniformDataType.Float);
        var world = r.transform.localToWorldMatrix;
        // A mirrored object (a negative scale) turns its faces inside out on screen: cull the other side.
        bool mirrored = world.GetDeterminant() < 0;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        var model = Matrix4x4.Transpose(world);
        for (int p = 0; p < parts.Length; p++)
        {
            // A tiled mesh (a whole area's scenery) draws only the tiles in view.
            if (parts.Length > 1)
            {
                var (min, max) = WorldBox(world, parts[p].Min, parts[p].Max);
                if (!ShouldDraw(_planes, _eye, _maxDistance, min, max))
                {
                    PartsCulled++;
                    continue;
                }
            }
            Raylib.DrawMesh(parts[p].Mesh, _material, model);
            DrawCalls++;
            TrianglesDrawn += parts[p].Mesh.TriangleCount;
        }
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        RenderersDrawn++;
    }

    /// <summary>The world-space box around a box in an object's space.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBox(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var e = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return (centre - extent, centre + extent);
    }

    private void DrawLines(Vector3 eye)
    {
        var lines = LineRenderer.Enabled;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool any = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.isActiveAndEnabled || l.positionCount < 2) continue;
            if (_ribbon.Length < l.positionCount * 2) _ribbon = new Vector3[l.positionCount * 4];
            int n = l.BuildRibbon(eye, _ribbon);
            if (n == 0) continue;
            Rlgl.Begin(GlTriangles);
            int segments = l.positionCount - 1;
            for (int s = 0; s < segments; s++)
            {
                var a = _ribbon[s * 2];
                var b = _ribbon[s * 2 + 1];
                var c = _ribbon[s * 2 + 2];
                var d = _ribbon[s * 2 + 3];
                var c0 = ToRl(Fogged(l.ColorAt(s / (float)segments), Vector3.Distance(eye, (a + b) * 0.5f)));
                var c1 = ToRl(Fogged(l.ColorAt((s + 1) / (float)segments), Vector3.Distance(eye, (c + d) * 0.5f)));
                Vertex(a, c0); Vertex(b, c0); Vertex(d, c1);
                Vertex(a, c0); Vertex(d, c1); Vertex(c, c1);
            }
            Rlgl.End();
            any = true;
        }
        Rlgl.DrawRenderBatchActive();
        if (any) DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lines are drawn without the lit shader, so they take the fog here, per point.</summary>
    private static Color Fogged(Color c, float distance)
    {
        float f = RenderSettings.FogFactor(distance);
        if (f <= 0f) return c;
        return Color.Lerp(c, RenderSettings.fogColor.WithAlpha(c.a), f);
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void ExtractPlanes(in Matrix4x4 m) => PlanesInto(m, _planes);

    /// <summary>The six planes of a view-projection, normals pointing inwards (OpenGL depth −w..w).</summary>
    internal static void PlanesInto(in Matrix4x4 m, Plane[] into)
    {
        // Row-vector clip = v · M: each plane is a sum or difference of M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        into[0] = Normalise(c4 + c1);
        into[1] = Normalise(c4 - c1);
        into[2] = Normalise(c4 + c2);
        into[3] = Normalise(c4 - c2);
        into[4] = Normalise(c4 + c3);
        into[5] = Normalise(c4 - c3);
    }

    private static Plane Normalise(Vector4 p) => System.Numerics.Plane.Normalize(new Plane(p.X, p.Y, p.Z, p.W));

    /// <summary>A renderer is drawn when its box is inside the view and its nearest point within <paramref name="maxDistance"/>.</summary>
    internal static bool ShouldDraw(Plane[] planes, Vector3 eye, float maxDistance, Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(eye, min, max);
        if (Vector3.DistanceSquared(eye, nearest) > maxDistance * maxDistance) return false;
        return FrustumTest(planes, min, max);
    }

    internal static bool FrustumTest(Plane[] planes, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            var pv = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, pv) + planes[i].D < 0) return false;
        }
        return true;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        GpuResources.ReleaseAll();
        // The default material's maps belong to raylib; give it back its shader-less form and free it.
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
        Log.Info("Renderer released its GPU resources.");
    }
}
