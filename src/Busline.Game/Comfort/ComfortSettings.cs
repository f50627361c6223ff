using Busline.Engine.Rendering;
using Busline.Engine.Store;
using Busline.Engine.UI;

namespace Busline.Game.Comfort;

/// <summary>
/// The display comfort settings and their stored keys: graphics preset (missing = automatic), UI scale and
/// the colour-safe marker palette. Only "Comfort.*" keys are written; <see cref="Apply"/> hands the stored
/// values to the engine (at start-up, before the window opens, and when the start-up scene is built).
/// </summary>
public static class ComfortSettings
{
    public const string GraphicsKey = "Comfort.Graphics";
    public const string UiScaleKey = "Comfort.UiScale";
    public const string ColourSafeKey = "Comfort.ColourSafe";
    public const float UiScaleStep = 0.125f;

    public static void Apply()
    {
        GraphicsQuality.chosen = Prefs.HasKey(GraphicsKey)
            ? (GraphicsPreset)Math.Clamp(Prefs.GetInt(GraphicsKey), (int)GraphicsPreset.Low, (int)GraphicsPreset.High)
            : null;
        UiSystem.uiScale = Prefs.HasKey(UiScaleKey) ? Prefs.GetFloat(UiScaleKey, 1f) : 1f;
        MarkerPalette.colourSafe = Prefs.GetInt(ColourSafeKey) != 0;
    }

    /// <summary>Picks a preset (null: automatic again) and stores it.</summary>
    public static void SetGraphics(GraphicsPreset? preset)
    {
        if (preset is GraphicsPreset p) Prefs.SetInt(GraphicsKey, (int)p);
        else Prefs.DeleteKey(GraphicsKey);
        GraphicsQuality.chosen = preset;
    }

    public static void SetUiScale(float scale)
    {
        UiSystem.uiScale = scale;
        Prefs.SetFloat(UiScaleKey, UiSystem.uiScale);
    }

    public static void SetColourSafe(bool on)
    {
        Prefs.SetInt(ColourSafeKey, on ? 1 : 0);
        MarkerPalette.colourSafe = on;
    }
}
