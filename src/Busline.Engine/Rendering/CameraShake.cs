using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Rendering;

/// <summary>
/// A short shake of the view (the desktop's answer to a phone's vibration). The renderer adds
/// <see cref="Offset"/> to the main camera's position each frame; it fades out over the shake's length
/// in real time, so it also works while the game is paused.
/// </summary>
public static class CameraShake
{
    public const float DefaultSeconds = 0.35f;
    public const float DefaultAmplitude = 0.18f;

    private static double _start = double.NegativeInfinity;
    private static float _seconds;
    private static float _amplitude;

    static CameraShake() => GameLoop.WorldReset += Stop;

    public static bool IsShaking => Time.UnscaledTimeExact - _start < _seconds;

    public static void Shake(float seconds = DefaultSeconds, float amplitude = DefaultAmplitude)
    {
        _start = Time.UnscaledTimeExact;
        _seconds = MathF.Max(seconds, 0f);
        _amplitude = MathF.Max(amplitude, 0f);
    }

    public static void Stop()
    {
        _start = double.NegativeInfinity;
        _seconds = 0;
    }

    /// <summary>World offset to add to the camera now (zero when not shaking).</summary>
    public static Vector3 Offset
    {
        get
        {
            double t = Time.UnscaledTimeExact - _start;
            if (t < 0 || t >= _seconds || _seconds <= 0) return Vector3.Zero;
            float fade = 1f - (float)(t / _seconds);
            float a = _amplitude * fade * fade;
            float s = (float)t * 60f;
            return new Vector3(MathF.Sin(s * 1.7f) * a, MathF.Sin(s * 2.3f + 1.1f) * a * 0.7f, MathF.Sin(s * 1.3f + 2.2f) * a * 0.5f);
        }
    }
}
