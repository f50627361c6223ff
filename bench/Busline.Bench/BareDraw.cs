/*
 * Opens a level headless, records the camera pose and the renderers' world matrices, then opens a
 * window and times a draw loop over a list fixed before its first frame. Run works strictly in
 * sequence: shader, texture and mesh uploads come after the window exists, because they need its
 * graphics context. Culling and sorting fill a list of plain values, so each frame only sets
 * uniforms and issues draws. SetFrameUniforms supplies what all draws share, while the loop sets
 * the rest per item. The level is not stepped again once captured, so the recorded matrices stay
 * valid.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Game.Level;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Busline.Bench;

/// <summary>
/// The floor under our renderer: the meshes a level frame draws (built headless from the level scene, the
/// bus parked at its start, seen through the level camera) drawn by a bare raylib loop — same mesh tiles,
/// same lit shader, same uniforms, same 1280×720 window and graphics preset, but no engine, no game
/// update, no sky, no widgets, and the list culled and sorted once instead of every frame.
/// Prints one line: frames, frame p50/p95 in ms, draw calls and triangles per frame.
/// Usage: <c>Busline.Bench bare-draw [city|offroad] [seconds]</c>.
/// </summary>
internal static unsafe class BareDraw
{
    /// <summary>
    /// These match rlgl's cull-face values. Front is the loop's resting state, and back is used
    /// only around a mirrored model.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Uv packs texture scale in X and Y and offset in Z and W. Model is already transposed for
    /// raylib, and Distance is squared, so it serves for ordering only.
    /// </summary>
    private readonly record struct Item(RlMesh Mesh, RlTexture Texture, RlColor Color, Vector4 Uv, Vector3 Emission,
        float Unlit, bool TwoSided, bool Mirrored, Matrix4x4 Model, float Distance, bool Transparent);

    public static int Run(string[] args)
    {
        // args[0] is the command name. Anything but exactly "offroad", a missing argument
        // included, runs the city.
        int mode = args.Length > 1 && args[1] == "offroad" ? LevelRules.OffRoad : LevelRules.City;
        // Frames that end in the first two seconds are not recorded, so a value near or below 2
        // leaves little or nothing to report. Text that is not a number throws.
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 12;
        var host = LevelFixture.Open(mode, 1);
        var cam = Camera.main ?? throw new InvalidOperationException("The level has no camera.");
        var eye = cam.transform.position;
        var rot = cam.transform.rotation;
        var renderers = new List<(MeshRenderer R, Matrix4x4 World)>();
        foreach (var r in MeshRenderer.Enabled)
            if (r.isActiveAndEnabled && r.mesh != null && r.sharedMaterial != null) renderers.Add((r, r.transform.localToWorldMatrix));

        // The same graphics preset as the game's window picks on this machine (range, fog, rim, MSAA).
        if (WindowHost.LikelySoftwareRendering(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p))) GraphicsQuality.softwareRenderer = true;
        var flags = ConfigFlags.VSyncHint;
        if (GraphicsQuality.msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling and vsync are chosen when the window is created, so the flags must be set
        // before InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "bare draw");
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        ProceduralTextures.GenerateAll();
        // These four are set for every item, so their locations are looked up once, outside the
        // timed loop.
        int locUv = Raylib.GetShaderLocation(shader, "uvTransform"), locEmission = Raylib.GetShaderLocation(shader, "emission"),
            locUnlit = Raylib.GetShaderLocation(shader, "unlit"), locTwoSided = Raylib.GetShaderLocation(shader, "twoSided");

        var view = Camera.ViewMatrix(eye, rot);
        float range = GraphicsQuality.drawDistance;
        // The far plane shrinks with the draw distance (500 at range 0.5 gives 250) but stays at
        // least one unit beyond the near plane, so the projection never collapses.
        float far = MathF.Max(cam.nearClipPlane + 1f, cam.farClipPlane * range);
        var proj = Camera.Projection(cam.fieldOfView, w / (float)h, cam.nearClipPlane, far);
        var planes = new Plane[6];
        SceneRenderer.PlanesInto(view * proj, planes);
        // With fog on, nothing past the scaled fog end is kept: far 250, fogEnd 300 and range 0.5
        // give 150.
        float maxDistance = RenderSettings.fog ? MathF.Min(far, RenderSettings.fogEnd * range) : far;

        // Cull and sort once: what the engine's renderer would draw from this camera, in its order.
        var items = new List<Item>();
        foreach (var (r, world) in renderers)
        {
            var (bmin, bmax) = r.bounds;
            if (!SceneRenderer.ShouldDraw(planes, eye, maxDistance, bmin, bmax)) continue;
            var mat = r.sharedMaterial!;
            var parts = GpuResources.Mesh(r.mesh!);
            var tex = GpuResources.Texture(mat.mainTexture ?? ProceduralTextures.White);
            // Transparent items are measured to the box centre, opaque ones to the nearest point
            // of the box, which is 0 when the eye is inside it.
            float distance = mat.transparent ? Vector3.DistanceSquared(eye, (bmin + bmax) * 0.5f) : Vector3.DistanceSquared(eye, Vector3.Clamp(eye, bmin, bmax));
            foreach (var part in parts)
            {
                // A mesh with several parts gets a second test per part, so parts out of view drop
                // out. A single part was already covered by the renderer's own bounds.
                if (parts.Length > 1)
                {
                    var (pmin, pmax) = SceneRenderer.WorldBox(world, part.Min, part.Max);
                    if (!SceneRenderer.ShouldDraw(planes, eye, maxDistance, pmin, pmax)) continue;
                }
                var s = mat.mainTextureScale;
                var o = mat.mainTextureOffset;
                // A negative determinant means the transform mirrors the mesh and reverses its
                // triangle winding. The transpose is needed because System.Numerics keeps
                // translation in the last row and raylib in the last column.
                items.Add(new Item(part.Mesh, tex, SceneRenderer.ToRl(mat.color), new Vector4(s.X, s.Y, o.X, o.Y),
                    new Vector3(mat.emission.r, mat.emission.g, mat.emission.b), mat.unlit ? 1f : 0f, mat.doubleSided,
                    world.GetDeterminant() < 0, Matrix4x4.Transpose(world), distance, mat.transparent));
            }
        }
        // Opaque items come first, near to far, so the depth test can reject hidden pixels early;
        // transparent ones follow, far to near, so they blend over what lies behind. Opaque 9 and
        // 4 with transparent 1 and 25 sort to 4, 9, 25, 1.
        items.Sort((a, b) => a.Transparent != b.Transparent ? a.Transparent.CompareTo(b.Transparent)
            : a.Transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance));
        var drawList = items.ToArray();
        long triangles = 0;
        foreach (var it in drawList) triangles += it.Mesh.TriangleCount;

        var sun = Vector3.Normalize(RenderSettings.sunDirection);
        var times = new List<double>(4096);
        var wall = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && wall.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(RenderSettings.skyHorizon));
            // Flushes anything queued under the window's 2D matrices before they are replaced.
            // DrawMesh takes its view and projection from rlgl's current matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            SetFrameUniforms(shader, eye, sun, range, far);
            bool depthMask = true;
            foreach (ref readonly var it in drawList.AsSpan())
            {
                // Runs once per frame, at the first transparent item, and relies on the sort
                // having put the rest after it. Depth testing stays on, so opaque geometry still
                // hides them, but they no longer hide each other.
                if (it.Transparent && depthMask) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); depthMask = false; }
                material.Maps[0].Texture = it.Texture;
                material.Maps[0].Color = it.Color;
                Raylib.SetShaderValue(shader, locUv, it.Uv, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, locEmission, it.Emission, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locUnlit, it.Unlit, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, locTwoSided, it.TwoSided ? 1f : 0f, ShaderUniformDataType.Float);
                // Two-sided wins over mirrored, since winding is irrelevant with culling off. The
                // matching branch after the draw restores the resting state for the next item.
                if (it.TwoSided) Rlgl.DisableBackfaceCulling();
                else if (it.Mirrored) Rlgl.SetCullFace(CullBack);
                Raylib.DrawMesh(it.Mesh, material, it.Model);
                if (it.TwoSided) Rlgl.EnableBackfaceCulling();
                else if (it.Mirrored) Rlgl.SetCullFace(CullFront);
            }
            Rlgl.DrawRenderBatchActive();
            // Must be restored before the next frame: clearing the depth buffer obeys the depth
            // mask, so old depth would otherwise survive ClearBackground.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            // The span includes EndDrawing, and with it any wait for vsync.
            if (wall.Elapsed.TotalSeconds >= 2) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Raylib.CloseWindow();
        times.Sort();
        // Nearest-rank percentile, which needs the list sorted. With 10 frames, p50 takes index 4
        // and p95 index 9; with none it gives 0.
        double P(double p) => times.Count == 0 ? 0 : times[Math.Clamp((int)Math.Ceiling(p * times.Count) - 1, 0, times.Count - 1)];
        Console.WriteLine(FormattableString.Invariant(
            $"bare-draw {(mode == LevelRules.City ? "city" : "offroad")}:1 frames {times.Count} frame p50 {P(0.5):F2} ms p95 {P(0.95):F2} ms draw calls {drawList.Length} triangles {triangles}"));
        return 0;
    }

    private static void SetFrameUniforms(Shader shader, Vector3 eye, Vector3 sun, float range, float far)
    {
        void V3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        static Vector3 Rgb(Busline.Engine.Color c) => new(c.r, c.g, c.b);
        V3("sunDir", sun);
        V3("sunColor", Rgb(RenderSettings.sunColor));
        V3("skyAmbient", Rgb(RenderSettings.ambientColor));
        V3("groundAmbient", Rgb(RenderSettings.groundAmbientColor));
        V3("eyePos", eye);
        V3("fogColor", Rgb(RenderSettings.fogColor));
        // With fog, the end is kept at least 0.001 past the start before scaling, so the range has
        // width. Without it, a shortened draw distance fades over the last 40% (far 250 gives 150
        // to 250), and a full one pushes fog out of reach.
        var fog = RenderSettings.fog
            ? new Vector2(RenderSettings.fogStart * range, MathF.Max(RenderSettings.fogEnd, RenderSettings.fogStart + 1e-3f) * range)
            : range < 1f ? new Vector2(far * 0.6f, far) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rim"), GraphicsQuality.rimDarkening ? Math.Clamp(RenderSettings.rimDarkening, 0f, 1f) : 0f, ShaderUniformDataType.Float);
    }
}
