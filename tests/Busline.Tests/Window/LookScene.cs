/*
 * Builds a fixed street scene in the current world and returns the camera that looks at it. Build
 * works from the ground up: ground, road and pavements, two rows of buildings, the bus with its
 * child parts, then passenger, marker, route line and hills, and the camera last. Nothing else is
 * handed back, so the caller reaches the other objects only through the world.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Tests.Window;

/// <summary>
/// A small street to judge the lighting by eye: grass, a marked road, a merged block of buildings,
/// a bus-sized box on wheels, a waiting passenger, a glowing stop marker, a route line and hills.
/// </summary>
internal static class LookScene
{
    public static Camera Build()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(400, 400, 0.1f), new Material(Color.White, ProceduralTextures.Grass, "grass"));

        var road = new GameObject("Road");
        // Raised 2 cm above the grass so that the two flat surfaces don't coincide and flicker.
        road.transform.position = new Vector3(0, 0.02f, 60);
        // Twenty repeats over 280 m give one every 14 m, the same as the road's width, so the
        // markings keep their proportions.
        var roadMat = new Material(Color.White, ProceduralTextures.RoadMarkings, "road") { mainTextureScale = new Vector2(1, 20) };
        road.AddComponent<MeshRenderer>().Set(Meshes.Plane(14, 280), roadMat);

        var walk = new GameObject("Pavement");
        walk.transform.position = new Vector3(0, 0.1f, 60);
        // At x = ±9 and 4 m wide, the strips begin at 7 m, exactly where the 14 m road ends.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Box(new Vector3(4, 0.2f, 280), 0.5f), Meshes.Trs(new Vector3(-9, 0, 0)), Color.White),
            (Meshes.Box(new Vector3(4, 0.2f, 280), 0.5f), Meshes.Trs(new Vector3(9, 0, 0)), Color.White),
        };
        walk.AddComponent<MeshRenderer>().Set(Meshes.Merge(parts, "pavements"), new Material(Color.White, ProceduralTextures.Pavement, "pavement"));

        var palette = new[] { Color.Rgb(232, 180, 130), Color.Rgb(214, 120, 96), Color.Rgb(240, 214, 150), Color.Rgb(170, 190, 214), Color.Rgb(226, 226, 214) };
        var blocks = new List<(Mesh, Matrix4x4, Color)>();
        // The fixed seed gives the same street on every run, so pictures can be compared. Height
        // is drawn before width; changing the order or number of draws changes the buildings that
        // follow.
        var rng = new Random(7);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 9; i++)
            {
                float h = 9 + (float)rng.NextDouble() * 22;
                float w = 10 + (float)rng.NextDouble() * 6;
                var size = new Vector3(w, h, 14);
                // Adding half the width keeps the street front at 18 m however wide the house is,
                // and half the height stands it on the ground. Houses are 14 m deep and 18 m
                // apart, leaving 4 m gaps. The + 2 keeps the palette index positive when side is
                // -1, and facing houses end up two colours apart.
                blocks.Add((Meshes.Box(size, 1f / 8f), Meshes.Trs(new Vector3(side * (18 + w / 2), h / 2, i * 18)), palette[(i + side + 2) % palette.Length]));
            }
        }
        var city = new GameObject("Block");
        city.AddComponent<MeshRenderer>().Set(Meshes.Merge(blocks, "block"), new Material(Color.White, ProceduralTextures.Windows, "facades"));

        var bus = new GameObject("Bus");
        bus.transform.position = new Vector3(3.5f, 0, 20);
        var body = new GameObject("Body", bus.transform);
        body.transform.localPosition = new Vector3(0, 2.0f, 0);
        body.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(2.5f, 2.8f, 12)), new Material(Color.Rgb(240, 186, 40), null, "bus paint"));
        var glass = new GameObject("Windows", bus.transform);
        glass.transform.localPosition = new Vector3(0, 2.6f, 0);
        // 6 cm wider than the body, so the glass stands out 3 cm on each side, and shorter, so it
        // stays hidden inside at the ends.
        glass.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(2.56f, 1.0f, 11.4f)), new Material(Color.Rgb(50, 70, 96), null, "bus glass"));
        var shadow = new GameObject("Shadow", bus.transform);
        // Just above the road surface at 0.02, so the shadow isn't lost in it.
        shadow.transform.localPosition = new Vector3(0, 0.05f, 0);
        shadow.AddComponent<MeshRenderer>().Set(Meshes.Plane(3.6f, 13.5f),
            new Material(Color.White, ProceduralTextures.BlobShadow, "shadow") { transparent = true, unlit = true });
        foreach (var z in new[] { -4f, 4f })
        {
            foreach (var x in new[] { -1.25f, 1.25f })
            {
                var wheel = new GameObject("Wheel", bus.transform);
                wheel.transform.localPosition = new Vector3(x, 0.55f, z);
                // A quarter turn about Z lays the upright cylinder on its side, with its axis
                // across the bus.
                wheel.transform.localRotation = MathUtil.FromEuler(0, 0, 90);
                wheel.transform.localScale = new Vector3(1, x < 0 ? -1 : 1, 1); // the left wheels are mirrored copies
                wheel.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(0.55f, 0.4f, 18), new Material(Color.Rgb(40, 40, 44), null, "tyre"));
            }
        }

        var person = new GameObject("Passenger");
        person.transform.position = new Vector3(-8, 1.0f, 34);
        person.AddComponent<MeshRenderer>().Set(Meshes.Capsule(0.35f, 1.8f), new Material(Color.Rgb(60, 110, 200), null, "coat"));

        var marker = new GameObject("Marker");
        // Half of its 8 m height, so the column rises from the ground.
        marker.transform.position = new Vector3(-8, 4, 40);
        marker.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(1.2f, 8f, 24),
            new Material(Color.Rgb(80, 255, 120, 120), null, "marker") { emission = new Color(0.1f, 0.5f, 0.2f), transparent = true, unlit = true });

        var line = new GameObject("Route").AddComponent<LineRenderer>();
        // Starts 1 m ahead of the bus's nose at z = 26, then crosses to the other half of the road
        // while it narrows and fades.
        line.SetPositions(new[] { new Vector3(3.5f, 0.15f, 27), new Vector3(3.5f, 0.15f, 50), new Vector3(-2, 0.15f, 70), new Vector3(-3.5f, 0.15f, 100) });
        line.startWidth = 1.2f;
        line.endWidth = 0.6f;
        line.startColor = Color.Rgb(60, 200, 255);
        line.endColor = Color.Rgb(60, 200, 255, 90);

        var heights = new float[48, 48];
        for (int x = 0; x < 48; x++)
        {
            // The product of sines lies between -1 and 1 and is shifted to 0 to 1. Squaring
            // flattens the valleys and keeps the peaks: a product of 0 gives 0.25 × 18 = 4.5 m,
            // and 1 would give 18 m.
            for (int z = 0; z < 48; z++) heights[x, z] = 18f * MathF.Pow(MathF.Sin(x * 0.13f) * MathF.Sin(z * 0.11f + 0.4f) * 0.5f + 0.5f, 2f);
        }
        var hills = new GameObject("Hills");
        // Starts at the grass's far edge, z = 200, and sits 1 m lower, so the lowest hollows lie
        // below ground level.
        hills.transform.position = new Vector3(-240, -1, 200);
        hills.AddComponent<MeshRenderer>().Set(Meshes.Heightmap(heights, 10f), new Material(Color.White, ProceduralTextures.Grass, "hills"));

        var camObj = new GameObject("Camera");
        // In line with the bus and 8 m behind its rear, high enough to see over its 3.4 m roof
        // down the street.
        camObj.transform.position = new Vector3(3.5f, 5.5f, 6);
        camObj.transform.LookAt(new Vector3(2, 2.5f, 30));
        var cam = camObj.AddComponent<Camera>();
        cam.farClipPlane = 800;
        return cam;
    }
}
