/*
 * Adds the graphics, UI scale and marker rows to the comfort window and keeps them in step with
 * the engine's settings. Build creates the widgets under fixed names; Refresh finds them again by
 * those names, so no widget references are held here. Preset and scale clicks write through
 * ComfortSettings and then call ComfortScreen.Refresh, which comes back to Refresh here to redraw
 * the rows.
 */
using System.Globalization;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.Comfort;

/// <summary>
/// The display half of the comfort screen: graphics preset buttons ("GfxLow"/"GfxMedium"/"GfxHigh"; clicking
/// the lit one again goes back to automatic), UI scale −/+ ("UiScaleDown"/"UiScaleUp") and the colour-safe
/// marker toggle ("ColourSafe").
/// </summary>
internal static class ComfortDisplayRows
{
    /// <summary>
    /// Ordered like the GraphicsPreset values 0 to 2: Build casts the index to a preset and Refresh
    /// compares it with the active one.
    /// </summary>
    public static readonly string[] PresetButtonNames = { "GfxLow", "GfxMedium", "GfxHigh" };
    private static readonly string[] PresetLabels = { "Low", "Medium", "High" };

    public static void Build(GameObject window, float x, float y, float bottomY)
    {
        // "Graphics (auto)" takes two lines while the machine decides the preset.
        var label = Ui.Text(window, "GraphicsLabel", "Graphics", x, y - 2, 140, 48, 20, bold: true);
        label.wrap = true;
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each click handler captures its own preset;
            // capturing i would leave them all seeing 3.
            var preset = (GraphicsPreset)i;
            Ui.Button(window, PresetButtonNames[i], PresetLabels[i], x + 154 + i * 82, y + 2, 76, 40, () =>
            {
                // In automatic mode chosen is null and equals no preset, so clicking the grey-lit
                // button pins that preset instead of clearing it.
                ComfortSettings.SetGraphics(GraphicsQuality.chosen == preset ? null : preset);
                ComfortScreen.instance?.Refresh();
            }, UiTheme.PanelLight, UiTheme.TextColor, 18);
        }

        Ui.Text(window, "UiScaleLabel", "UI scale", x, y + 54, 150, 44, 22, bold: true);
        Ui.Button(window, "UiScaleDown", "-", x + 154, y + 56, 60, 40, () => Step(-1), UiTheme.PanelLight, UiTheme.TextColor, 26);
        Ui.Text(window, "UiScaleValue", "", x + 220, y + 54, 96, 44, 22, align: TextAnchor.MiddleCenter);
        Ui.Button(window, "UiScaleUp", "+", x + 322, y + 56, 60, 40, () => Step(1), UiTheme.PanelLight, UiTheme.TextColor, 26);

        Ui.Toggle(window, "ColourSafe", "Colour-safe markers", 340, bottomY + 7, 420, 40, MarkerPalette.colourSafe,
            on => ComfortSettings.SetColourSafe(on));
    }

    private static void Step(int dir)
    {
        // Counts in whole steps, so an off-grid scale snaps: 1.05 / 0.125 + 1 = 9.4, rounded to 9,
        // gives 1.125.
        ComfortSettings.SetUiScale(MathF.Round(UiSystem.uiScale / ComfortSettings.UiScaleStep + dir) * ComfortSettings.UiScaleStep);
        ComfortScreen.instance?.Refresh();
    }

    public static void Refresh(GameObject screen)
    {
        var preset = GraphicsQuality.preset;
        bool auto = GraphicsQuality.chosen == null;
        for (int i = 0; i < 3; i++)
        {
            var b = UiFind<Button>(screen, PresetButtonNames[i]);
            if (b?.targetGraphic == null) continue;
            bool lit = (int)preset == i;
            b.targetGraphic.color = lit ? (auto ? UiTheme.MutedText : UiTheme.Accent) : UiTheme.PanelLight;
            var t = b.GetComponentInChildren<Text>();
            if (t != null) t.color = lit ? UiTheme.AccentText : UiTheme.TextColor;
        }
        var label = UiFind<Text>(screen, "GraphicsLabel");
        if (label != null) label.text = auto ? "Graphics (auto)" : "Graphics";
        var value = UiFind<Text>(screen, "UiScaleValue");
        if (value != null) value.text = (UiSystem.uiScale * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
        var toggle = UiFind<Toggle>(screen, "ColourSafe");
        // Set without notifying, or the redraw would store the setting again through the toggle's
        // own action.
        toggle?.SetIsOnWithoutNotify(MarkerPalette.colourSafe);
    }

    private static T? UiFind<T>(GameObject root, string name) where T : Component
    {
        foreach (var c in root.GetComponentsInChildren<T>(true))
            if (c.gameObject.name == name) return c;
        return null;
    }
}
