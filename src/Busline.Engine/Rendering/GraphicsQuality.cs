namespace Busline.Engine.Rendering;

/// <summary>The graphics presets a player can pick: how far the world is drawn, fog, rim shading and MSAA.</summary>
public enum GraphicsPreset { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The active graphics preset. Until the player picks one it follows the machine: low on a software
/// OpenGL renderer (llvmpipe and friends), high otherwise. Low draws the world to under half the camera's
/// range behind a nearer fog, turns off the rim darkening and asks for no MSAA; medium keeps MSAA and
/// the shading at 70 % range. MSAA is fixed when the window opens, so a change to it shows at the next start.
/// </summary>
public static class GraphicsQuality
{
    private static GraphicsPreset? _chosen;

    /// <summary>The player's pick, or null for automatic.</summary>
    public static GraphicsPreset? chosen
    {
        get => _chosen;
        set { _chosen = value; Changed?.Invoke(); }
    }

    /// <summary>Set by the window once it knows its OpenGL renderer; a fact about the machine, kept across world resets.</summary>
    public static bool softwareRenderer { get; set; }

    /// <summary>The OpenGL renderer's name as the driver reports it ("" headless or unknown).</summary>
    public static string rendererName { get; set; } = "";

    public static GraphicsPreset preset => _chosen ?? (softwareRenderer ? GraphicsPreset.Low : GraphicsPreset.High);

    /// <summary>Fraction of each camera's far plane that is drawn.</summary>
    public static float drawDistance => preset switch
    {
        GraphicsPreset.Low => 0.45f,
        GraphicsPreset.Medium => 0.7f,
        _ => 1f,
    };

    public static bool msaa => preset != GraphicsPreset.Low;

    /// <summary>Whether the cheap ambient-occlusion trick (darkening faces seen edge-on) is drawn.</summary>
    public static bool rimDarkening => preset != GraphicsPreset.Low;

    public static event Action? Changed;

    /// <summary>True for the renderer names of Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRendererName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase);
    }

    static GraphicsQuality() => Hosting.GameLoop.WorldReset += () => _chosen = null;
}
