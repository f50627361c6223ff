using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +Z with +Y up. Of the enabled cameras
/// on active objects, the one with the highest <see cref="depth"/> draws the frame (the later-enabled
/// one on a tie); switching cameras on and off is how scenes change the view.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> _enabled = new();

    static Camera() => GameLoop.WorldReset += () => _enabled.Clear();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public float depth { get; set; }
    /// <summary>Colour the frame is cleared to when the sky is off.</summary>
    public Color backgroundColor { get; set; } = Color.Rgb(120, 170, 220);
    /// <summary>Draws the sky gradient behind the scene (otherwise a flat <see cref="backgroundColor"/>).</summary>
    public bool drawSky { get; set; } = true;

    /// <summary>The camera that draws the frame, or null when none is enabled.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _enabled.Count; i++)
            {
                var c = _enabled[i];
                if (!c.isActiveAndEnabled) continue;
                if (best == null || c.depth >= best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in _enabled) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    public float Aspect => Screen.width / (float)Math.Max(1, Screen.height);

    /// <summary>World → view, in the engine's row-vector convention. The view looks down −Z (OpenGL).</summary>
    public Matrix4x4 worldToCameraMatrix => ViewMatrix(transform.position, transform.rotation);

    /// <summary>View → clip, OpenGL depth range (−1..1).</summary>
    public Matrix4x4 projectionMatrix => Projection(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixel (top-left origin) of a world point; Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), worldToCameraMatrix * projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float x = (clip.X / w * 0.5f + 0.5f) * Screen.width;
        float y = (1f - (clip.Y / w * 0.5f + 0.5f)) * Screen.height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>A ray from the camera through a screen pixel (top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Screen.width * 2f - 1f;
        float ndcY = 1f - screen.Y / Screen.height * 2f;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return (transform.position, dir);
    }

    public static Matrix4x4 ViewMatrix(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1);
    }

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-3f);
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnDestroy() => _enabled.Remove(this);
}
