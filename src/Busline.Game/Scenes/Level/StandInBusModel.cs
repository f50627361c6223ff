/*
 * Assembles a bus out of boxes and cylinders in code. Build picks size and colour by index, fills
 * in the VehicleModel's dimensions, makes the body, wheels, doors and lights as child objects, and
 * registers the wheels and lights with the model. The merged body mesh is kept per index in a
 * static array and reused, while the game objects and materials are new for each bus.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Kits.Vehicles;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// A plain low-poly bus for the level while the fleet's own models are not in the game: a coloured body
/// with a window band and roof, four wheels that the kit spins and steers, lights, and the two doors
/// ("FrontDoor", "RearDoor") the cut-scenes open. Forward is +Z, the origin on the ground between the axles.
/// </summary>
public static class StandInBusModel
{
    /// <summary>
    /// Liveries, Lengths, Heights and the _bodies array are read with the same index, so a new bus
    /// needs an entry in each; the index is clamped by the length of this one only.
    /// </summary>
    private static readonly Color[] Liveries =
    {
        Color.Hex("#E8A33D"), Color.Hex("#C9423A"), Color.Hex("#3D7FC9"), Color.Hex("#4AA36B"), Color.Hex("#6E5A9E"),
    };
    private static readonly float[] Lengths = { 12f, 11f, 12.8f, 8.5f, 10.5f };
    private static readonly float[] Heights = { 3.1f, 4.2f, 3.4f, 2.8f, 3.3f };

    // Meshes are shared by every copy of a bus, so reloading the level makes no new geometry.
    private static readonly Mesh?[] _bodies = new Mesh?[5];

    public static GameObject Build(int index)
    {
        // Out-of-range indexes fall back to the nearest bus: -1 gives 0 and 9 gives 4.
        int i = Math.Clamp(index, 0, Liveries.Length - 1);
        float length = Lengths[i], height = Heights[i], width = 2.5f;
        var livery = Liveries[i];
        const float floor = 0.55f;

        var go = new GameObject("BusModel");
        var model = go.AddComponent<VehicleModel>();
        // Slightly taller than the visible shell: for bus 0 the box is 2.65 high around 1.825, so
        // it spans 0.5 to 3.15 while the shell spans 0.55 to 3.1.
        model.bodySize = new Vector3(width, height - floor + 0.1f, length);
        model.bodyCenter = new Vector3(0f, floor + (height - floor) * 0.5f, 0f);
        model.cabEye = new Vector3(-0.6f, floor + 1.7f, length * 0.5f - 1.2f);

        float bodyH = height - floor;
        var glass = Color.Hex("#23303D");
        // The first three boxes stack without gaps as shares of bodyH: livery 0 to 0.42, windows
        // 0.42 to 0.82, roof 0.82 to 1. The list is null when this bus already has a mesh.
        var parts = _bodies[i] != null ? null : new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Box(width, bodyH * 0.42f, length), Meshes.Trs(new Vector3(0, floor + bodyH * 0.21f, 0)), livery),
            (Meshes.Box(width - 0.04f, bodyH * 0.4f, length - 0.5f), Meshes.Trs(new Vector3(0, floor + bodyH * 0.62f, -0.15f)), glass),
            (Meshes.Box(width, bodyH * 0.18f, length), Meshes.Trs(new Vector3(0, floor + bodyH * 0.91f, 0)), livery * 1.08f),
            (Meshes.Box(width - 0.06f, bodyH * 0.5f, 0.1f), Meshes.Trs(new Vector3(0, floor + bodyH * 0.6f, length * 0.5f + 0.01f)), glass),
            (Meshes.Box(width * 0.7f, 0.12f, length * 0.6f), Meshes.Trs(new Vector3(0, height + 0.06f, -length * 0.1f)), Color.Hex("#D8DCE0")),
            (Meshes.Box(width + 0.04f, 0.18f, length + 0.04f), Meshes.Trs(new Vector3(0, floor + 0.09f, 0)), Color.Hex("#2B2B2B")),
        };
        var body = new GameObject("Body", go.transform);
        // Merge runs only while the slot is empty, which is exactly when parts was filled, so the
        // null-forgiving mark holds.
        _bodies[i] ??= Meshes.Merge(parts!, "stand-in bus " + i);
        body.AddComponent<MeshRenderer>().Set(_bodies[i]!, new Material(Color.White, null, "bus"));

        // Measured from the ends of the body: bus 0, 12 long, has its axles at 3.9 and -3.6.
        float axleFront = length * 0.5f - 2.1f, axleRear = -length * 0.5f + 2.4f;
        const float radius = 0.5f;
        var tyre = new Material(Color.Hex("#1E1E1E"), null, "tyre");
        foreach (var (x, z, front) in new[] { (-1f, axleFront, true), (1f, axleFront, true), (-1f, axleRear, false), (1f, axleRear, false) })
        {
            var wheel = new GameObject(front ? "FrontWheel" : "RearWheel", go.transform);
            // The centre is one radius up, so the tyre just touches the ground at y = 0.
            wheel.transform.localPosition = new Vector3(x * (width * 0.5f - 0.25f), radius, z);
            var tyreObj = new GameObject("Tyre", wheel.transform);
            // Turns the cylinder's axis from Y to X, along the axle. The turn sits on the child so
            // that the wheel object, which is given to the kit as the visual, starts unrotated.
            tyreObj.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyreObj.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(radius, 0.35f, 14), tyre);
            model.wheels.Add(new VehicleWheel(wheel.transform.localPosition, radius, steers: front, driven: !front, visual: wheel.transform));
        }

        Door(go.transform, "FrontDoor", width, floor, bodyH, length * 0.5f - 0.9f, livery);
        Door(go.transform, "RearDoor", width, floor, bodyH, -length * 0.08f, livery);

        var red = new Material(Color.Hex("#B01010"), null, "brake light") { emission = Color.Hex("#300000") };
        var white = new Material(Color.Hex("#E0E0E0"), null, "reverse light");
        foreach (float x in new[] { -1f, 1f })
        {
            var brake = new GameObject("BrakeLight", go.transform);
            // The extra 0.02 pushes the lamp out past the rear wall; flush with it, the faces
            // would flicker or be hidden.
            brake.transform.localPosition = new Vector3(x * (width * 0.5f - 0.25f), floor + 0.5f, -length * 0.5f - 0.02f);
            model.brakeLights.Add(brake.AddComponent<MeshRenderer>().Set(Meshes.Box(0.3f, 0.2f, 0.05f), red));
            var reverse = new GameObject("ReverseLight", go.transform);
            reverse.transform.localPosition = new Vector3(x * (width * 0.5f - 0.6f), floor + 0.5f, -length * 0.5f - 0.02f);
            model.reverseLights.Add(reverse.AddComponent<MeshRenderer>().Set(Meshes.Box(0.2f, 0.15f, 0.05f), white));
        }
        return go;
    }

    private static void Door(Transform parent, string name, float width, float floor, float bodyH, float z, Color livery)
    {
        // Hinged at its front edge so an animator can swing it open outward.
        var door = new GameObject(name, parent);
        // The z passed in is the middle of the door; the hinge goes 0.6 ahead and the leaf 0.6
        // back from it. For bus 0's front door, z = 5.1 puts the hinge at 5.7 and the 1.15 leaf
        // from 4.525 to 5.675.
        door.transform.localPosition = new Vector3(width * 0.5f + 0.02f, floor, z + 0.6f);
        var leaf = new GameObject("Leaf", door.transform);
        leaf.transform.localPosition = new Vector3(0f, bodyH * 0.45f, -0.6f);
        leaf.AddComponent<MeshRenderer>().Set(Meshes.Box(0.06f, bodyH * 0.86f, 1.15f), new Material(livery * 0.85f, null, "door"));
    }
}
