/*
 * Models a bus from plain boxes and cylinders, sized by a style number and coloured from one paint
 * colour. Build collects every piece as a mesh, a transform and a colour in one list, then merges
 * the list into a single mesh. The origin lies on the ground under the middle of the body, so
 * heights are measured up from y = 0 and the front and rear faces are at plus and minus half the
 * length.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Scenes.Menu;

/// <summary>
/// The garage's show models of the five buses, one merged mesh each (front toward +Z): a city bus, a
/// low metro bus, a double decker, a raised off-road bus and a long coach.
/// </summary>
internal static class DisplayBus
{
    private static readonly Color Glass = Color.Rgb(34, 48, 66);
    private static readonly Color Rubber = Color.Rgb(26, 26, 30);
    private static readonly Color Chrome = Color.Rgb(190, 196, 204);
    private static readonly Color Lamp = Color.Rgb(255, 244, 200);
    private static readonly Color Tail = Color.Rgb(220, 40, 40);

    public static Mesh Build(int style, Color paint)
    {
        // An unlisted style, 0 included, gets the last row's proportions. Lift raises the body and
        // wheel is the tyre radius, both in the same units as the length.
        var (length, bodyHeight, lift, wheel, decks) = style switch
        {
            1 => (12.8f, 2.6f, 0.45f, 0.5f, 1),
            2 => (11.2f, 4.0f, 0.45f, 0.55f, 2),
            3 => (10.6f, 2.8f, 0.95f, 0.75f, 1),
            4 => (13.4f, 3.0f, 0.55f, 0.55f, 1),
            _ => (12.0f, 2.8f, 0.5f, 0.55f, 1),
        };
        const float width = 2.5f;
        float half = length / 2f;
        var light = Blend(paint, Color.White, 0.35f);
        var dark = Blend(paint, Color.Black, 0.35f);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        void Add(Mesh m, Vector3 at, Color c) => parts.Add((m, Meshes.Trs(at), c));

        // Everything on the body is placed relative to floor, so a change of lift moves it all
        // together. The dark underframe below tops out at lift + 0.345, just under it.
        float floor = lift + 0.35f;
        Add(Meshes.Box(width - 0.1f, 0.45f, length - 0.4f), new Vector3(0, lift + 0.12f, 0), Rubber);
        Add(Meshes.Box(width, bodyHeight, length), new Vector3(0, floor + bodyHeight / 2f, 0), paint);
        Add(Meshes.Box(width - 0.3f, 0.22f, length - 0.8f), new Vector3(0, floor + bodyHeight + 0.11f, 0), light);

        // Window bands, one per deck, and the stripe under them.
        for (int d = 0; d < decks; d++)
        {
            // The double decker has floor 0.8 and height 4, which puts its bands at 2.24 and 3.92.
            // Glass stands 0.02 proud of each side and the pillars 0.03, so neither shares a plane
            // with the surface behind it.
            float y = floor + (decks == 1 ? bodyHeight * 0.62f : bodyHeight * (0.36f + d * 0.42f));
            Add(Meshes.Box(width + 0.04f, 0.95f, length - 2.2f), new Vector3(0, y, -0.3f), Glass);
            for (int p = 0; p < 6; p++)
                Add(Meshes.Box(width + 0.06f, 0.95f, 0.12f), new Vector3(0, y, -half + 1.4f + p * (length - 3f) / 5f), dark);
        }
        Add(Meshes.Box(width + 0.05f, 0.18f, length - 0.6f), new Vector3(0, floor + 0.55f, 0), dark);

        // Windscreen, door on the right-hand side, lamps and bumpers.
        Add(Meshes.Box(width - 0.3f, bodyHeight * 0.5f, 0.06f), new Vector3(0, floor + bodyHeight * 0.58f, half + 0.01f), Glass);
        // The door panels reach 0.05 beyond the side, further than glass and pillars, so they stay
        // visible where they cross the window band.
        Add(Meshes.Box(0.06f, bodyHeight * 0.8f, 1.1f), new Vector3(width / 2f + 0.02f, floor + bodyHeight * 0.42f, half - 1.3f), Glass);
        Add(Meshes.Box(0.06f, bodyHeight * 0.8f, 1.1f), new Vector3(width / 2f + 0.02f, floor + bodyHeight * 0.42f, -0.4f), Glass);
        Add(Meshes.Box(0.42f, 0.22f, 0.06f), new Vector3(-0.85f, floor + 0.35f, half + 0.03f), Lamp);
        Add(Meshes.Box(0.42f, 0.22f, 0.06f), new Vector3(0.85f, floor + 0.35f, half + 0.03f), Lamp);
        Add(Meshes.Box(0.36f, 0.3f, 0.06f), new Vector3(-0.9f, floor + 0.45f, -half - 0.03f), Tail);
        Add(Meshes.Box(0.36f, 0.3f, 0.06f), new Vector3(0.9f, floor + 0.45f, -half - 0.03f), Tail);
        Add(Meshes.Box(width + 0.05f, 0.28f, 0.2f), new Vector3(0, floor + 0.08f, half + 0.05f), Chrome);
        Add(Meshes.Box(width + 0.05f, 0.28f, 0.2f), new Vector3(0, floor + 0.08f, -half - 0.05f), Chrome);
        // Route sign above the windscreen.
        Add(Meshes.Box(width - 0.6f, 0.32f, 0.06f), new Vector3(0, floor + bodyHeight - 0.3f, half + 0.03f), Color.Rgb(255, 150, 30));

        // Wheels: two axles, the rear one doubled on the coach.
        float axle = half - 2.3f;
        var tyre = Meshes.Cylinder(wheel, 0.42f, 18);
        var hub = Meshes.Cylinder(wheel * 0.5f, 0.46f, 12);
        // The coach has half length 6.7, which gives axles at 4.4, -4.4 and -2.9; the extra one
        // sits 1.5 ahead of the rearmost.
        float[] axles = style == 4 ? new[] { axle, -axle, -axle + 1.5f } : new[] { axle, -axle };
        foreach (float z in axles)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * (width / 2f - 0.12f), wheel, z);
                // The cylinder stands upright, so it is first turned onto its side and then moved;
                // the reverse order would swing the wheel's position around the origin. Using the
                // radius as the height rests the tyre on y = 0.
                var m = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);
                parts.Add((tyre, m, Rubber));
                // The hub is 0.04 wider than the tyre, so it shows on both faces.
                parts.Add((hub, m, Chrome));
            }
        }
        if (style == 3)
        {
            // Roof rack and a bull bar for the off-road bus.
            Add(Meshes.Box(width - 0.5f, 0.12f, length * 0.6f), new Vector3(0, floor + bodyHeight + 0.45f, -0.5f), Rubber);
            // At half + 0.3 the bar clears the front bumper, which ends at half + 0.15.
            Add(Meshes.Box(width + 0.1f, 0.5f, 0.12f), new Vector3(0, floor + 0.2f, half + 0.3f), Rubber);
        }
        return Meshes.Merge(parts, "display-bus-" + style);
    }

    /// <summary>
    /// Mixes each channel linearly and forces the result opaque. With t = 0.35, a channel of 0.2
    /// becomes 0.48 toward white and 0.13 toward black.
    /// </summary>
    private static Color Blend(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
