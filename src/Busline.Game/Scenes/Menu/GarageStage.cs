using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Store;
using Busline.Game.Menu;
using Busline.Game.Scenes.Level;

namespace Busline.Game.Scenes.Menu;

/// <summary>
/// The 3D backdrop of the menu: a lit depot hall with a turntable in the middle carrying the five
/// buses (one shown at a time), and the camera that frames it.
/// </summary>
internal static class GarageStage
{
    /// <summary>Builds the hall, the turntable and the bus models; returns the models by bus index.</summary>
    public static GameObject?[] Build(MenuContent content)
    {
        var stage = new GameObject("GarageStage");
        stage.AddComponent<GarageLight>();
        Solid(stage, "Hall", BuildHall(), Color.White);

        var turntable = new GameObject("Turntable");
        turntable.transform.SetParent(stage.transform, false);
        Solid(turntable, "Platform", BuildPlatform(), Color.White);
        var spin = turntable.AddComponent<Turntable>();
        spin.degreesPerSecond = 14f;

        var models = new GameObject?[content.Buses.Length];
        int current = Prefs.GetInt(BusSelection.CurrentBusKey);
        for (int i = 0; i < models.Length; i++)
        {
            // The same model the level drives, so the bus on the turntable is the bus you get.
            var bus = BusTemplates.ModelBuilder(i);
            bus.name = "BusModel" + (i + 1);
            bus.transform.SetParent(turntable.transform, false);
            bus.transform.localPosition = new Vector3(0, 0.42f, 0);
            bus.SetActive(i == current);
            models[i] = bus;
        }

        var cameraObject = new GameObject("MenuCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.depth = 0f;
        var rig = cameraObject.AddComponent<MenuCameraRig>();
        rig.target = new Vector3(0, 1.6f, 0);
        return models;
    }

    private static void Solid(GameObject parent, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Set(mesh, new Material(color, null, name));
    }

    private static Mesh BuildHall()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var concrete = Color.Rgb(92, 98, 108);
        var wall = Color.Rgb(58, 66, 82);
        var trim = Color.Rgb(255, 178, 30);
        parts.Add((Meshes.Box(80, 0.2f, 80), Meshes.Trs(new Vector3(0, -0.1f, 10)), concrete));
        // Painted bay lines on the floor.
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            parts.Add((Meshes.Box(0.25f, 0.02f, 16), Meshes.Trs(new Vector3(i * 7.5f, 0.01f, 4)), Color.Rgb(210, 200, 170)));
        }
        // Back wall with big door frames and a strip of warm light.
        parts.Add((Meshes.Box(80, 14, 0.6f), Meshes.Trs(new Vector3(0, 7, 22)), wall));
        for (int i = -2; i <= 2; i++)
        {
            parts.Add((Meshes.Box(9, 8, 0.2f), Meshes.Trs(new Vector3(i * 13f, 4, 21.6f)), Color.Rgb(40, 46, 58)));
            parts.Add((Meshes.Box(9.6f, 0.4f, 0.3f), Meshes.Trs(new Vector3(i * 13f, 8.2f, 21.5f)), trim));
        }
        parts.Add((Meshes.Box(80, 0.5f, 0.4f), Meshes.Trs(new Vector3(0, 11.5f, 21.5f)), Color.Rgb(255, 214, 140)));
        // Side walls and roof beams.
        parts.Add((Meshes.Box(0.6f, 14, 60), Meshes.Trs(new Vector3(-34, 7, 0)), wall));
        parts.Add((Meshes.Box(0.6f, 14, 60), Meshes.Trs(new Vector3(34, 7, 0)), wall));
        for (int i = 0; i < 5; i++)
        {
            parts.Add((Meshes.Box(70, 0.8f, 0.8f), Meshes.Trs(new Vector3(0, 13, 20 - i * 9f)), Color.Rgb(48, 54, 66)));
        }
        // Tool cabinets and tyre stacks along the wall.
        for (int i = 0; i < 6; i++)
        {
            float x = -28 + i * 11f;
            parts.Add((Meshes.Box(3, 2.2f, 1.2f), Meshes.Trs(new Vector3(x, 1.1f, 20.6f)), i % 2 == 0 ? Color.Rgb(180, 60, 50) : Color.Rgb(60, 110, 170)));
            for (int k = 0; k < 3; k++)
                parts.Add((Meshes.Cylinder(0.6f, 0.35f, 14), Meshes.Trs(new Vector3(x + 5, 0.18f + k * 0.36f, 19.5f)), Color.Rgb(30, 30, 34)));
        }
        return Meshes.Merge(parts, "garage-hall");
    }

    private static Mesh BuildPlatform()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Cylinder(8.4f, 0.36f, 40), Meshes.Trs(new Vector3(0, 0.18f, 0)), Color.Rgb(255, 178, 30)),
            (Meshes.Cylinder(8.0f, 0.42f, 40), Meshes.Trs(new Vector3(0, 0.21f, 0)), Color.Rgb(44, 50, 62)),
        };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            parts.Add((Meshes.Box(0.18f, 0.02f, 7.4f), Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0, 0.43f, 0), Color.Rgb(70, 78, 92)));
        }
        return Meshes.Merge(parts, "turntable");
    }
}
