/*
 * Assembles a bus from primitives under one object: Build makes the object and hands it to
 * BuildInto, which clamps the index, picks that bus's Shape, and adds the VehicleModel, the body,
 * the wheels, the lamps and the two doors in turn. Dimensions in Shape drive the whole layout, so
 * most positions are offsets from its length, width, height and floor. Body, wheel and door meshes
 * sit in static caches, and four materials in static fields, with one lock guarding them.
 * EnsureMaterials has to run before a part is added, because the parts read those fields as
 * non-null.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Kits.Vehicles;

namespace Busline.Game.Art.Buses;

/// <summary>
/// The fleet's five low-poly buses, built from vertex-coloured boxes and cylinders: 0 the city bus,
/// 1 the tall double-decker, 2 the coach, 3 the short shuttle, 4 the rugged trail bus. Each model has its
/// body as one merged mesh, wheels that the vehicle kit spins and steers, head, brake and reverse lamps,
/// and two hinged doors, "FrontDoor" and "RearDoor", on the kerb side (+X) that open by turning about
/// their own Y axis. Forward is +Z, the origin on the ground in the middle of the wheels. Meshes and
/// materials are made once and shared by every copy.
/// </summary>
public static class BusModels
{
    /// <summary>
    /// Must equal the number of entries in Shapes, since the clamps use it as the upper bound: too
    /// large would index past the array, too small would hide the last buses.
    /// </summary>
    public const int Count = 5;

    /// <summary>
    /// Keyed by the clamped bus index, so a body is looked up by model and not by its dimensions.
    /// </summary>
    private static readonly Dictionary<int, Mesh> _bodies = new();
    /// <summary>
    /// Keyed by what the wheel mesh depends on, so buses can share one: the double-decker and the
    /// coach both have plain 0.52 m wheels and use the same mesh.
    /// </summary>
    private static readonly Dictionary<(float Radius, bool Rugged), Mesh> _wheels = new();
    /// <summary>
    /// One entry per bus serves both of its doors, which have the same size and colours.
    /// </summary>
    private static readonly Dictionary<int, Mesh> _doors = new();
    /// <summary>
    /// Held for cache lookups, cache stores and material creation, but not while a mesh is being
    /// built.
    /// </summary>
    private static readonly object _gate = new();
    /// <summary>
    /// Null until EnsureMaterials has run; afterwards the same instances are reused for later
    /// buses.
    /// </summary>
    private static Material? _paint, _headLamp, _brakeLamp, _reverseLamp;

    /// <summary>What tells the buses apart.</summary>
    private sealed record Shape(
        string Name, float Length, float Width, float Height, float Floor, float WheelRadius,
        float[] Axles, Color Livery, Color Trim, Color Stripe, Style Style);

    /// <summary>
    /// Selects the special cases in proportions, windows, roof gear, door height, wheels and driven
    /// axles. A new value falls to the default branches where a switch has one, and gets no roof
    /// gear.
    /// </summary>
    private enum Style { City, DoubleDecker, Coach, Shuttle, Trail }

    /// <summary>
    /// Position in this array is the public bus index, so reordering changes which bus callers get.
    /// Height and floor are measured from the ground, and axles are Z offsets from the middle,
    /// listed front to rear: AddWheels steers the first one and names wheels by this order.
    /// </summary>
    private static readonly Shape[] Shapes =
    {
        new("City bus", 12f, 2.55f, 3.15f, 0.42f, 0.5f, new[] { 3.55f, -2.95f },
            Color.Hex("#F0A22E"), Color.Hex("#F6F1E4"), Color.Hex("#2F6DB5"), Style.City),
        new("Double-decker", 11f, 2.55f, 4.3f, 0.42f, 0.52f, new[] { 3.35f, -2.35f, -3.75f },
            Color.Hex("#C8362F"), Color.Hex("#F2E6D0"), Color.Hex("#2A2A2A"), Style.DoubleDecker),
        new("Coach", 12.8f, 2.55f, 3.55f, 0.6f, 0.52f, new[] { 4.1f, -2.6f, -3.9f },
            Color.Hex("#2E6FB8"), Color.Hex("#F4F6F8"), Color.Hex("#E0B43A"), Style.Coach),
        new("Shuttle", 10f, 2.4f, 2.9f, 0.38f, 0.44f, new[] { 3.0f, -2.6f },
            Color.Hex("#3FA66A"), Color.Hex("#F4F6F2"), Color.Hex("#1E5C3A"), Style.Shuttle),
        new("Trail bus", 10.5f, 2.6f, 3.45f, 0.72f, 0.64f, new[] { 3.3f, -3.0f },
            Color.Hex("#7B8B3E"), Color.Hex("#D9C89A"), Color.Hex("#4A3B22"), Style.Trail),
    };

    /// <summary>Body length of bus <paramref name="busIndex"/>, metres.</summary>
    public static float Length(int busIndex) => Get(busIndex).Length;

    /// <summary>Display name of the model.</summary>
    public static string Name(int busIndex) => Get(busIndex).Name;

    /// <summary>
    /// Out-of-range indices give the nearest end: -3 yields the city bus and 9 the trail bus.
    /// </summary>
    private static Shape Get(int busIndex) => Shapes[Math.Clamp(busIndex, 0, Count - 1)];

    /// <summary>A new object holding bus <paramref name="busIndex"/>'s model (out-of-range indices clamp).</summary>
    public static GameObject Build(int busIndex)
    {
        var go = new GameObject("BusModel");
        BuildInto(go, busIndex);
        return go;
    }

    /// <summary>Builds the model's parts and its <see cref="VehicleModel"/> on an existing object.</summary>
    public static VehicleModel BuildInto(GameObject go, int busIndex)
    {
        // Clamped here as well because the index is also the cache key; unclamped, 4 and 9 would
        // build the same trail bus twice under two keys.
        int index = Math.Clamp(busIndex, 0, Count - 1);
        var s = Shapes[index];
        // Has to come before the parts below, which pass the material fields on with a
        // null-forgiving operator.
        EnsureMaterials();

        var model = go.AddComponent<VehicleModel>();
        // The body box runs from the floor to the roof, not from the ground. For the city bus that
        // is 3.15 - 0.42 = 2.73 m high, centred at 0.42 + 1.365 = 1.785 m.
        model.bodySize = new Vector3(s.Width, s.Height - s.Floor, s.Length);
        model.bodyCenter = new Vector3(0f, s.Floor + (s.Height - s.Floor) * 0.5f, 0f);
        // Height the driver's eye is measured from; the coach's is 0.9 m above its floor value
        // instead of 0.35 m.
        float deck = s.Style == Style.Coach ? s.Floor + 0.9f : s.Floor + 0.35f;
        // Negative X puts the eye on the side away from the doors, 1.1 m behind the front. The
        // city bus gets about (-0.56, 2.22, 4.9).
        model.cabEye = new Vector3(-s.Width * 0.22f, deck + 1.45f, s.Length * 0.5f - 1.1f);

        var body = new GameObject("Body", go.transform);
        // Only the body and the two door leaves go into hideInCab; wheels and lamps are left out
        // of it.
        model.hideInCab.Add(body.AddComponent<MeshRenderer>().Set(BodyMesh(index, s), _paint!));

        AddWheels(go, model, s);
        AddLamps(go, model, s);
        // The hinge is the leaf's front edge, so the leaf reaches 1.15 m back from here: on the
        // city bus from Z 5.7 to 4.55, ahead of the front tyre, which ends at 4.05.
        model.hideInCab.Add(AddDoor(go, index, s, "FrontDoor", s.Length * 0.5f - 0.3f));
        // The rear door sits just behind the middle, at -0.96 on the 12 m city bus, so its leaf
        // ends at -2.11, clear of the rear tyre that starts at -2.45. The shuttle uses a fixed
        // -0.6.
        model.hideInCab.Add(AddDoor(go, index, s, "RearDoor", s.Style == Style.Shuttle ? -0.6f : -s.Length * 0.08f));
        return model;
    }

    // ---- body ----------------------------------------------------------------------------------

    private static Mesh BodyMesh(int index, Shape s)
    {
        // The lock is released before the slow building work. Two threads that both miss would
        // each build an equal mesh, and the later store is the one kept.
        lock (_gate)
        {
            if (_bodies.TryGetValue(index, out var cached)) return cached;
        }
        // Each entry is a mesh, its placement in bus space and its colour; the order of adding
        // does not affect where parts sit.
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        float L = s.Length, W = s.Width, H = s.Height, F = s.Floor;
        var glass = Color.Hex("#1F2B38");
        var dark = Color.Hex("#262A2E");
        var metal = Color.Hex("#B8BEC4");

        // Adds an unrotated box by full size and centre. Most boxes span the whole width, so a
        // single one makes the detail on both sides at once.
        void Box(Vector3 size, Vector3 centre, Color c) => parts.Add((Meshes.Box(size), Meshes.Trs(centre), c));

        float bodyH = H - F;
        // Skirt, window band and roof, in that order up the side.
        float skirtTop, bandTop;
        // Sets the two heights that nearly everything below is measured from: the top of the
        // painted skirt and the top of the window band.
        switch (s.Style)
        {
            case Style.DoubleDecker:
                skirtTop = F + 0.95f;
                bandTop = H - 0.25f;
                break;
            case Style.Coach:
                skirtTop = F + 1.25f;
                bandTop = H - 0.35f;
                break;
            default:
                // Proportional split for the remaining styles: the city bus's 2.73 m body gives a
                // skirt top near 1.40 m and a band top near 2.77 m, leaving about 0.38 m of roof.
                skirtTop = F + bodyH * 0.36f;
                bandTop = F + bodyH * 0.86f;
                break;
        }
        Box(new Vector3(W, skirtTop - F, L), new Vector3(0, (F + skirtTop) * 0.5f, 0), s.Livery);
        // Inset 3 cm per side and 5 cm per end from skirt and roof. The layers on top differ in
        // width by a few centimetres so their faces do not coincide, which would make them
        // flicker.
        Box(new Vector3(W - 0.06f, bandTop - skirtTop, L - 0.1f), new Vector3(0, (skirtTop + bandTop) * 0.5f, 0), s.Livery * 0.9f);
        Box(new Vector3(W, H - bandTop, L), new Vector3(0, (bandTop + H) * 0.5f, 0), s.Trim);
        // A stripe along each side at the foot of the windows.
        Box(new Vector3(W + 0.02f, 0.14f, L - 0.3f), new Vector3(0, skirtTop - 0.1f, 0), s.Stripe);

        // Windows: dark glass proud of the band, split into panes by pillars.
        void WindowRow(float bottom, float top, float fromZ, float toZ)
        {
            // The glass is one long box; the panes are only suggested by the pillars, which stand
            // 1 cm further out on each side.
            float h = top - bottom, len = toZ - fromZ;
            Box(new Vector3(W + 0.03f, h, len), new Vector3(0, (bottom + top) * 0.5f, (fromZ + toZ) * 0.5f), glass);
            // Panes are about 1.45 m long: the city bus's row runs from -5.5 to 4.4, so 9.9 / 1.45
            // rounds to 7. At least one is kept so the division below never has a zero divisor.
            int panes = Math.Max(1, (int)MathF.Round(len / 1.45f));
            // The inclusive bound adds a closing pillar, so 7 panes get 8 pillars and both ends of
            // the glass are capped.
            for (int p = 0; p <= panes; p++)
            {
                float z = fromZ + len * p / panes;
                Box(new Vector3(W + 0.05f, h + 0.02f, 0.12f), new Vector3(0, (bottom + top) * 0.5f, z), s.Livery * 0.8f);
            }
        }
        float front = L * 0.5f, back = -L * 0.5f;
        // The lower row stops short of the front by a distance per style so that it ends behind
        // the front door leaf: on the coach the glass ends at Z 4.6 and the leaf at 4.95.
        switch (s.Style)
        {
            case Style.DoubleDecker:
                // With a skirt top of 1.37 m, the lower deck's glass spans 1.52 to 2.42 m and the
                // upper deck's 2.87 to 3.85 m; the trim strip at 2.65 m fills the gap.
                WindowRow(skirtTop + 0.15f, skirtTop + 1.05f, back + 0.5f, front - 2.2f);
                WindowRow(skirtTop + 1.5f, H - 0.45f, back + 0.4f, front - 0.4f);
                Box(new Vector3(W + 0.04f, 0.18f, L - 0.2f), new Vector3(0, skirtTop + 1.28f, 0), s.Trim); // between the decks
                break;
            case Style.Coach:
                WindowRow(skirtTop + 0.12f, bandTop - 0.12f, back + 0.6f, front - 1.8f);
                // Luggage bay doors along the bottom.
                for (int b = 0; b < 4; b++)
                {
                    // Four bays at 1.9 m spacing, centred at Z -4.2, -2.3, -0.4 and 1.5. Each is
                    // drawn as two thin dark seams, one along the foot and one at its rear edge,
                    // not as a panel.
                    float z = back + 2.2f + b * 1.9f;
                    Box(new Vector3(W + 0.02f, 0.04f, 1.6f), new Vector3(0, F + 0.15f, z), dark);
                    Box(new Vector3(W + 0.02f, 0.9f, 0.04f), new Vector3(0, F + 0.6f, z - 0.8f), dark);
                }
                break;
            case Style.Shuttle:
                WindowRow(skirtTop + 0.08f, bandTop - 0.08f, back + 0.5f, front - 1.5f);
                // A lower, rounded-off roof line.
                Box(new Vector3(W - 0.3f, 0.14f, L - 1.2f), new Vector3(0, H + 0.07f, -0.3f), s.Trim * 0.95f);
                break;
            default:
                WindowRow(skirtTop + 0.1f, bandTop - 0.1f, back + 0.5f, front - 1.6f);
                break;
        }

        // Windscreen and rear window.
        float screenBottom = s.Style == Style.Coach ? skirtTop - 0.2f : skirtTop - 0.05f;
        // The double-decker's windscreen stops at the top of the lower deck's windows; the
        // separate box below gives the upper deck its own front glass.
        float screenTop = s.Style == Style.DoubleDecker ? skirtTop + 1.05f : bandTop - 0.05f;
        Box(new Vector3(W - 0.16f, screenTop - screenBottom, 0.08f), new Vector3(0, (screenBottom + screenTop) * 0.5f, front + 0.02f), glass);
        if (s.Style == Style.DoubleDecker)
            Box(new Vector3(W - 0.3f, H - 0.45f - (skirtTop + 1.5f), 0.08f), new Vector3(0, (skirtTop + 1.5f + H - 0.45f) * 0.5f, front + 0.02f), glass);
        // The rear window takes 55% of the band's height and is centred 35% below its top, which
        // leaves a margin of 7.5% of the band above the glass.
        Box(new Vector3(W - 0.5f, (bandTop - skirtTop) * 0.55f, 0.08f), new Vector3(0, bandTop - (bandTop - skirtTop) * 0.35f, back - 0.02f), glass);

        // Destination board above the windscreen.
        float boardY = s.Style == Style.DoubleDecker ? H - 0.22f : bandTop + (H - bandTop) * 0.5f;
        Box(new Vector3(W * 0.7f, 0.24f, 0.06f), new Vector3(0, boardY, front + 0.03f), Color.Hex("#141414"));
        // Slightly deeper and further forward than the dark board, so its face is 1 cm in front
        // and the board shows as a frame around it.
        Box(new Vector3(W * 0.62f, 0.14f, 0.07f), new Vector3(0, boardY, front + 0.035f), Color.Hex("#FFB21E"));

        // Bumpers, the dark band round the bottom and wheel arches.
        Box(new Vector3(W + 0.06f, 0.32f, 0.22f), new Vector3(0, F + 0.16f, front + 0.08f), dark);
        Box(new Vector3(W + 0.06f, 0.32f, 0.22f), new Vector3(0, F + 0.16f, back - 0.08f), dark);
        Box(new Vector3(W + 0.03f, 0.12f, L), new Vector3(0, F + 0.06f, 0), dark);
        foreach (float z in s.Axles)
        {
            // A bar just above the tyre and a quarter longer than its diameter. For a 0.5 m wheel
            // it is 1.25 m long and covers heights 0.91 to 1.13 m.
            Box(new Vector3(W + 0.05f, 0.22f, s.WheelRadius * 2.5f), new Vector3(0, s.WheelRadius * 2f + 0.02f, z), dark);
        }

        // Mirrors on stalks at the front corners.
        foreach (float x in new[] { -1f, 1f })
        {
            // The sign of x mirrors the pair. The stalk starts at about the body side, and the
            // mirror hangs at its outer end, centred 0.15 m lower.
            Box(new Vector3(0.45f, 0.05f, 0.05f), new Vector3(x * (W * 0.5f + 0.2f), skirtTop + 0.7f, front - 0.1f), dark);
            Box(new Vector3(0.08f, 0.4f, 0.2f), new Vector3(x * (W * 0.5f + 0.42f), skirtTop + 0.55f, front - 0.1f), dark);
        }

        // Roof: air conditioning pods on the city buses, a rack on the trail bus.
        switch (s.Style)
        {
            case Style.City:
            case Style.Coach:
                Box(new Vector3(W * 0.6f, 0.28f, 2.4f), new Vector3(0, H + 0.14f, -L * 0.1f), metal);
                break;
            case Style.DoubleDecker:
                Box(new Vector3(W * 0.5f, 0.16f, 1.6f), new Vector3(0, H + 0.08f, -L * 0.2f), metal);
                break;
            case Style.Trail:
                for (int r = 0; r < 2; r++)
                    Box(new Vector3(0.08f, 0.12f, L * 0.6f), new Vector3((r == 0 ? -1 : 1) * W * 0.36f, H + 0.18f, -0.4f), dark);
                // Crossbars are spread over the same 0.6 L as the rails, so the first and last
                // land on the rail ends: with L = 10.5 they run from Z -3.55 to 2.75 in steps of
                // 1.575.
                for (int c = 0; c < 5; c++)
                    Box(new Vector3(W * 0.76f, 0.08f, 0.08f), new Vector3(0, H + 0.24f, -0.4f - L * 0.3f + c * L * 0.15f), dark);
                Box(new Vector3(W * 0.5f, 0.35f, 1.8f), new Vector3(0, H + 0.45f, -L * 0.15f), s.Stripe); // luggage
                // Bull bar, spare wheel and snorkel.
                Box(new Vector3(W * 0.9f, 0.08f, 0.08f), new Vector3(0, F + 0.7f, front + 0.3f), metal);
                foreach (float x in new[] { -0.8f, -0.25f, 0.25f, 0.8f })
                    Box(new Vector3(0.07f, 0.75f, 0.07f), new Vector3(x, F + 0.35f, front + 0.3f), metal);
                // The quarter turn about X points the cylinder's axis along Z, so the spare lies
                // flat against the rear. With row vectors the left matrix applies first;
                // translating before rotating would swing the wheel away from its place.
                parts.Add((Meshes.Cylinder(0.6f, 0.3f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(W * 0.5f - 0.75f, F + 0.85f, back - 0.2f), Color.Hex("#1C1C1C")));
                Box(new Vector3(0.14f, 1.3f, 0.14f), new Vector3(W * 0.5f + 0.1f, skirtTop + 0.5f, front - 0.6f), dark);
                break;
        }

        // Merging leaves the whole body as one mesh on one renderer, with the colours carried per
        // part and not by the material.
        var mesh = Meshes.Merge(parts, "bus body " + index);
        lock (_gate)
        {
            _bodies[index] = mesh;
        }
        return mesh;
    }

    // ---- wheels, lamps and doors -------------------------------------------------------------

    private static void AddWheels(GameObject go, VehicleModel model, Shape s)
    {
        var wheelMesh = WheelMesh(s.WheelRadius, s.Style == Style.Trail);
        // Wheel centres sit 0.28 m inside the body side, which is 0.995 m from the middle on the
        // city bus.
        float track = s.Width * 0.5f - 0.28f;
        for (int a = 0; a < s.Axles.Length; a++)
        {
            bool steers = a == 0;
            // Every axle but the front is driven, except on the trail bus, where all of them are.
            bool driven = s.Style == Style.Trail || a > 0;
            foreach (float side in new[] { -1f, 1f })
            {
                // Two-axle buses get Front and Rear; with three axles the one between is Middle,
                // as in "MiddleLeftWheel".
                var name = (a == 0 ? "Front" : a == s.Axles.Length - 1 ? "Rear" : "Middle") + (side < 0 ? "LeftWheel" : "RightWheel");
                var pivot = new GameObject(name, go.transform);
                // Raised by its radius so that the tyre just touches the ground at Y = 0.
                pivot.transform.localPosition = new Vector3(side * track, s.WheelRadius, s.Axles[a]);
                // A child apart from the pivot, since only the pivot is given to the VehicleWheel:
                // turning the pivot leaves the fixed half turn of the left-hand tyres intact.
                var tyre = new GameObject("Tyre", pivot.transform);
                // The hub faces outward on both sides.
                tyre.transform.localRotation = side < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                tyre.AddComponent<MeshRenderer>().Set(wheelMesh, _paint!);
                model.wheels.Add(new VehicleWheel(pivot.transform.localPosition, s.WheelRadius, steers, driven, pivot.transform));
            }
        }
    }

    /// <summary>A tyre with its axle along X, a lighter hub on the outer (+X) face and a bar across the hub to show it turning.</summary>
    private static Mesh WheelMesh(float radius, bool rugged)
    {
        lock (_gate)
        {
            if (_wheels.TryGetValue((radius, rugged), out var cached)) return cached;
        }
        // Turns the cylinders' axis from Y to X. The hub is moved after this turn, so its offset
        // is along the axle.
        var toX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        float width = rugged ? 0.42f : 0.32f;
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Cylinder(radius, width, 14), toX, Color.Hex("#1B1B1B")),
            (Meshes.Cylinder(radius * 0.58f, 0.04f, 12), toX * Matrix4x4.CreateTranslation(width * 0.5f, 0, 0), rugged ? Color.Hex("#C9B27A") : Color.Hex("#C8CDD2")),
            (Meshes.Box(0.02f, radius * 0.95f, radius * 0.16f), Matrix4x4.CreateTranslation(width * 0.5f + 0.025f, 0, 0), Color.Hex("#4A4F55")),
            (Meshes.Box(0.02f, radius * 0.16f, radius * 0.95f), Matrix4x4.CreateTranslation(width * 0.5f + 0.025f, 0, 0), Color.Hex("#4A4F55")),
        };
        if (rugged)
        {
            // Chunky tread blocks round the tyre.
            for (int i = 0; i < 12; i++)
            {
                // Twelve steps of 30 degrees go once round: i = 0 is at the top of the tyre and i
                // = 3 at its +Z edge.
                float a = i * MathF.PI / 6f;
                var at = new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                parts.Add((Meshes.Box(width * 0.9f, 0.06f, 0.16f), Matrix4x4.CreateRotationX(-a) * Matrix4x4.CreateTranslation(at), Color.Hex("#222222")));
            }
        }
        var mesh = Meshes.Merge(parts, rugged ? "rugged wheel" : "wheel");
        lock (_gate)
        {
            _wheels[(radius, rugged)] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Adds four lamps per side. Only the brake and reverse lamps are handed to the model and start
    /// disabled; head and tail lamps are left enabled.
    /// </summary>
    private static void AddLamps(GameObject go, VehicleModel model, Shape s)
    {
        float front = s.Length * 0.5f, back = -s.Length * 0.5f;
        float y = s.Floor + 0.45f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (s.Width * 0.5f - 0.32f);
            var head = new GameObject("HeadLight", go.transform);
            head.transform.localPosition = new Vector3(x, y, front + 0.05f);
            head.AddComponent<MeshRenderer>().Set(Meshes.Box(0.36f, 0.2f, 0.04f), _headLamp!);

            // Dark lenses are part of the lamp housing; the bright ones light over them.
            var brake = new GameObject("BrakeLight", go.transform);
            // 2 cm further out than the tail lamp at the same spot and a little smaller, so once
            // enabled it covers the dark lens but for a thin rim.
            brake.transform.localPosition = new Vector3(x, y + 0.2f, back - 0.05f);
            var brakeLamp = brake.AddComponent<MeshRenderer>().Set(Meshes.Box(0.26f, 0.3f, 0.04f), _brakeLamp!);
            brakeLamp.enabled = false;
            brakeLamp.castShadows = false;
            model.brakeLights.Add(brakeLamp);

            var reverse = new GameObject("ReverseLight", go.transform);
            // Placed further inboard than the brake lamp, at 0.625 m instead of 0.955 m from the
            // middle on the city bus, so the two do not overlap.
            reverse.transform.localPosition = new Vector3(side * (s.Width * 0.5f - 0.65f), y + 0.2f, back - 0.05f);
            var reverseLamp = reverse.AddComponent<MeshRenderer>().Set(Meshes.Box(0.2f, 0.16f, 0.04f), _reverseLamp!);
            reverseLamp.enabled = false;
            reverseLamp.castShadows = false;
            model.reverseLights.Add(reverseLamp);

            var tail = new GameObject("TailLamp", go.transform);
            tail.transform.localPosition = new Vector3(x, y + 0.2f, back - 0.03f);
            tail.AddComponent<MeshRenderer>().Set(Meshes.Box(0.28f, 0.32f, 0.04f), new Material(Color.Hex("#5A1010"), null, "tail lamp"));
        }
    }

    /// <summary>A door leaf hinged at its front edge on the kerb side; the object itself is the hinge.</summary>
    private static MeshRenderer AddDoor(GameObject go, int index, Shape s, string name, float hingeZ)
    {
        float deck = s.Style == Style.Coach ? s.Floor + 0.1f : s.Floor + 0.05f;
        // The double-decker has a fixed height because 78% of its 3.88 m body would be about 3.0 m
        // and reach the upper deck. The city bus's door comes to about 2.13 m.
        float height = s.Style switch
        {
            Style.DoubleDecker => 2.0f,
            Style.Coach => s.Height - s.Floor - 0.6f,
            _ => (s.Height - s.Floor) * 0.78f,
        };
        const float width = 1.15f;
        var hinge = new GameObject(name, go.transform);
        hinge.transform.localPosition = new Vector3(s.Width * 0.5f + 0.04f, deck, hingeZ);
        var leaf = new GameObject("Leaf", hinge.transform);
        // Moves the leaf's centre half its height up and half its width back, putting the hinge at
        // its lower front corner. Centred on the hinge instead, the door would spin about its
        // middle.
        leaf.transform.localPosition = new Vector3(0f, height * 0.5f, -width * 0.5f);
        return leaf.AddComponent<MeshRenderer>().Set(DoorMesh(index, s, height, width), _paint!);
    }

    /// <summary>
    /// The key is the bus index alone, which holds only while both doors of a bus have the same
    /// height and width; a door of another size would need its size in the key.
    /// </summary>
    private static Mesh DoorMesh(int index, Shape s, float height, float width)
    {
        lock (_gate)
        {
            if (_doors.TryGetValue(index, out var cached)) return cached;
        }
        var frame = s.Livery * 0.85f;
        var glass = Color.Hex("#2A3A4A");
        // Thickness grows from frame to glass to centre bar, 6, 7 and 8 cm, so each shows on both
        // faces of the leaf. The origin is the leaf's centre.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Box(0.06f, height, width), Matrix4x4.Identity, frame),
            (Meshes.Box(0.07f, height * 0.62f, width * 0.38f), Matrix4x4.CreateTranslation(0, height * 0.1f, -width * 0.24f), glass),
            (Meshes.Box(0.07f, height * 0.62f, width * 0.38f), Matrix4x4.CreateTranslation(0, height * 0.1f, width * 0.24f), glass),
            (Meshes.Box(0.08f, height * 0.9f, 0.05f), Matrix4x4.CreateTranslation(0, 0, 0), Color.Hex("#202020")),
        };
        var mesh = Meshes.Merge(parts, "bus door " + index);
        lock (_gate)
        {
            _doors[index] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Each material is created only if still null, so repeated calls keep the shared instances.
    /// The lamps are unlit and emissive, and the paint is white so that it does not tint the part
    /// colours.
    /// </summary>
    private static void EnsureMaterials()
    {
        lock (_gate)
        {
            _paint ??= new Material(Color.White, null, "bus paint");
            _headLamp ??= new Material(Color.Hex("#FFF6D8"), null, "head lamp") { emission = Color.Hex("#FFF1C0"), unlit = true };
            _brakeLamp ??= new Material(Color.Hex("#FF2A1A"), null, "brake lamp") { emission = Color.Hex("#FF2010"), unlit = true };
            _reverseLamp ??= new Material(Color.Hex("#FFFFFF"), null, "reverse lamp") { emission = Color.Hex("#FFFFFF"), unlit = true };
        }
    }
}
