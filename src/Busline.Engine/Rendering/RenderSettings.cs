using System.Numerics;
using Busline.Engine.Hosting;

namespace Busline.Engine.Rendering;

/// <summary>
/// The light and air of the scene: one warm sun, a hemispheric ambient (sky above, ground bounce
/// below), distance fog that melts into the horizon colour, and the sky gradient. Reset to the
/// defaults with the world.
/// </summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        GameLoop.WorldReset += Reset;
    }

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 sunDirection { get; set; }
    public static Color sunColor { get; set; }
    /// <summary>Ambient light from above.</summary>
    public static Color ambientColor { get; set; }
    /// <summary>Ambient light bounced up from the ground.</summary>
    public static Color groundAmbientColor { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStart { get; set; }
    /// <summary>Distance at which the fog is complete; with fog on, nothing farther is drawn.</summary>
    public static float fogEnd { get; set; }
    public static Color skyTop { get; set; }
    public static Color skyHorizon { get; set; }
    /// <summary>How much silhouette edges darken (0 none, 1 strong); helps low-poly shapes read.</summary>
    public static float rimDarkening { get; set; }

    public static void Reset()
    {
        sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
        sunColor = new Color(0.68f, 0.62f, 0.52f);
        ambientColor = new Color(0.6f, 0.63f, 0.7f);
        groundAmbientColor = new Color(0.45f, 0.42f, 0.37f);
        fog = true;
        fogColor = Color.Rgb(196, 214, 230);
        fogStart = 120f;
        fogEnd = 650f;
        skyTop = Color.Rgb(74, 134, 214);
        skyHorizon = Color.Rgb(196, 214, 230);
        rimDarkening = 0.35f;
    }

    /// <summary>Fog amount 0..1 at a distance from the eye, as the shader computes it.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 0f;
        float span = MathF.Max(fogEnd - fogStart, 1e-3f);
        return Math.Clamp((distance - fogStart) / span, 0f, 1f);
    }
}
