/*
 * Holds the colours that world-building code shares, so that a change of shade here reaches each
 * place that reads the field. The single colours are fixed when the type initialises, while the
 * two marker colours are read afresh from the comfort settings on each access. The arrays are sets
 * of variants: PassengerBuilder draws clothes, skin and trousers from them, using Pick with a
 * seeded Random so that the same seed gives the same person.
 */
using Busline.Engine;

namespace Busline.Game.World;

/// <summary>The world's colours: calm asphalt, warm buildings, green verges, bright stop markers.</summary>
public static class Palette
{
    public static readonly Color Asphalt = Color.Rgb(78, 84, 96);
    public static readonly Color AsphaltJunction = Color.Rgb(72, 78, 90);
    public static readonly Color LaneMark = Color.Rgb(236, 236, 224);
    public static readonly Color CentreMark = Color.Rgb(238, 196, 70);
    public static readonly Color Pavement = Color.Rgb(182, 176, 166);
    public static readonly Color Kerb = Color.Rgb(150, 146, 140);
    public static readonly Color Grass = Color.Rgb(104, 156, 82);
    public static readonly Color GrassDark = Color.Rgb(84, 134, 70);
    public static readonly Color Dirt = Color.Rgb(150, 116, 78);
    public static readonly Color DirtDark = Color.Rgb(128, 98, 66);
    public static readonly Color Rock = Color.Rgb(128, 124, 118);
    /// <summary>
    /// Built from four fractions instead of Rgb's three 0-255 parts, because it needs a fourth
    /// component, 0.78, which Rgb's arguments do not carry.
    /// </summary>
    public static readonly Color Water = new(0.25f, 0.52f, 0.72f, 0.78f);
    public static readonly Color RiverBed = Color.Rgb(92, 84, 70);
    public static readonly Color Trunk = Color.Rgb(112, 80, 52);
    public static readonly Color Leaves = Color.Rgb(70, 136, 66);
    public static readonly Color LeavesDark = Color.Rgb(52, 110, 58);
    public static readonly Color Pine = Color.Rgb(46, 100, 64);
    public static readonly Color Metal = Color.Rgb(70, 74, 82);
    public static readonly Color LampGlow = Color.Rgb(255, 236, 170);
    public static readonly Color Bench = Color.Rgb(150, 104, 62);
    public static readonly Color ShelterGlass = new(0.70f, 0.85f, 0.92f, 0.55f);
    public static readonly Color ShelterFrame = Color.Rgb(60, 96, 150);
    public static readonly Color BayPaint = Color.Rgb(236, 196, 60);
    // Comfort: the marker pair follows the player's palette choice (standard or colour-safe).
    public static Color PickUpMarker => Comfort.MarkerPalette.PickUp;
    /// <summary>
    /// A property and not a readonly field, so a change of marker palette shows at the next read;
    /// code that keeps the returned colour keeps the old one.
    /// </summary>
    public static Color FinishMarker => Comfort.MarkerPalette.DropOff;
    public static readonly Color Bridge = Color.Rgb(168, 160, 150);
    public static readonly Color Rail = Color.Rgb(210, 206, 198);
    public static readonly Color Roof = Color.Rgb(120, 70, 60);
    public static readonly Color Window = Color.Rgb(60, 84, 110);
    public static readonly Color WindowLit = Color.Rgb(250, 220, 150);
    public static readonly Color Cone = Color.Rgb(240, 110, 30);
    public static readonly Color Barrel = Color.Rgb(190, 60, 50);
    public static readonly Color Crate = Color.Rgb(176, 130, 80);
    public static readonly Color Coin = Color.Rgb(255, 206, 40);
    public static readonly Color Video = Color.Rgb(220, 60, 90);

    /// <summary>Warm façade colours for buildings.</summary>
    public static readonly Color[] Facades =
    {
        Color.Rgb(222, 170, 120), Color.Rgb(236, 200, 150), Color.Rgb(200, 120, 90), Color.Rgb(232, 214, 180),
        Color.Rgb(190, 150, 120), Color.Rgb(240, 180, 110), Color.Rgb(210, 190, 160), Color.Rgb(180, 110, 90),
        Color.Rgb(230, 150, 120), Color.Rgb(200, 180, 140),
    };

    /// <summary>
    /// Order and length matter as well as the shades: a seeded draw yields an index, so inserting
    /// an entry changes the shirts of existing looks.
    /// </summary>
    public static readonly Color[] Clothes =
    {
        Color.Rgb(200, 60, 60), Color.Rgb(60, 110, 200), Color.Rgb(70, 160, 90), Color.Rgb(230, 180, 40),
        Color.Rgb(150, 80, 170), Color.Rgb(240, 130, 60), Color.Rgb(60, 170, 180), Color.Rgb(220, 220, 220),
        Color.Rgb(60, 60, 70),
    };

    /// <summary>
    /// PassengerBuilder also indexes this directly, with look modulo the length, and caches one leg
    /// mesh per entry, so it must not be empty.
    /// </summary>
    public static readonly Color[] Trousers =
    {
        Color.Rgb(50, 60, 90), Color.Rgb(70, 60, 50), Color.Rgb(40, 40, 44), Color.Rgb(110, 100, 80), Color.Rgb(80, 90, 110),
    };

    public static readonly Color[] Skin =
    {
        Color.Rgb(241, 204, 170), Color.Rgb(224, 172, 130), Color.Rgb(190, 130, 90), Color.Rgb(140, 90, 60), Color.Rgb(100, 66, 44),
    };

    /// <summary>
    /// Takes exactly one draw from r, which keeps later draws in a seeded sequence in step. Clothes
    /// has nine entries, so Next(9) gives 0 to 8. An empty list throws, since Next(0) returns 0 and
    /// there is no element 0.
    /// </summary>
    public static Color Pick(Color[] list, Random r) => list[r.Next(list.Length)];
}
