namespace Busline.Engine.UI;

/// <summary>
/// The game's look: deep blue-grey rounded panels, one warm accent, white text. The factory helpers in
/// <see cref="Ui"/> use these; screens may override any colour on the widgets they build.
/// </summary>
public static class UiTheme
{
    public static Color Accent = Color.Hex("#FFB21E");
    public static Color AccentText = Color.Hex("#1C1A17");
    public static Color Panel = Color.Hex("#17212F");
    public static Color PanelLight = Color.Hex("#263447");
    public static Color Track = Color.Hex("#0E151F");
    public static Color TextColor = Color.Hex("#F4F6F8");
    public static Color MutedText = Color.Hex("#A8B3C2");
    public static Color Focus = Color.Hex("#FFFFFF");
    public static Color Shadow = Color.Hex("#00000059");

    public static float PanelRadius = 22f;
    public static float ButtonRadius = 16f;
    public static float ControlRadius = 10f;

    public static float BodySize = 28f;
    public static float TitleSize = 44f;
    public static float NumberSize = 56f;

    /// <summary>Hover brightens, a press darkens, a disabled widget is faded.</summary>
    public static float HoverTint = 1.12f;
    public static float PressedTint = 0.82f;
    public static float DisabledAlpha = 0.45f;
    public static float HoverScale = 1.03f;
    public static float PressedScale = 0.96f;
}
