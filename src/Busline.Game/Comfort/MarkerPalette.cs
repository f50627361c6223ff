using Busline.Engine;

namespace Busline.Game.Comfort;

/// <summary>
/// Colours of the pick-up and drop-off markers, minimap icons and guide line. The standard pair is the
/// game's amber and green; the colour-safe pair (orange and sky blue) stays apart under the common red-green
/// and blue-yellow deficiencies. The two also differ by shape everywhere (round pick-up, square drop-off).
/// </summary>
public static class MarkerPalette
{
    public static readonly Color StandardPickUp = Color.Rgb(255, 190, 40);
    public static readonly Color StandardDropOff = Color.Rgb(60, 220, 120);
    public static readonly Color SafePickUp = Color.Rgb(230, 159, 0);
    public static readonly Color SafeDropOff = Color.Rgb(86, 180, 233);

    public static bool colourSafe { get; set; }

    static MarkerPalette() => Busline.Engine.Hosting.GameLoop.WorldReset += () => colourSafe = false;

    public static Color PickUp => colourSafe ? SafePickUp : StandardPickUp;
    public static Color DropOff => colourSafe ? SafeDropOff : StandardDropOff;
}
