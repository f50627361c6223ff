using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;

namespace Busline.Game.World;

/// <summary>
/// Bus stops: the object stands at the bay (the bus's place in the kerb lane, facing along the road).
/// Its FIRST child is the tall glowing marker (with a minimap icon and a marker target); then the
/// painted bay and the shelter on the pavement to the right. The stop's own box trigger covers the two
/// lanes of its direction so the bus touches it from either lane.
/// </summary>
public static class StopBuilder
{
    public const string PickUpTag = "PickUp";
    public const string FinishTag = "Finish";

    /// <summary>Distance from the bay's centre to the shelter's centre, to the right.</summary>
    public const float ShelterOffset = 5.0f;

    private static Mesh? _pickUpMarker, _finishMarker;

    /// <summary>The pick-up stop at <paramref name="bay"/>; <paramref name="groundAt"/> gives the ground's height at a world (x, z), so paint and shelter follow slopes.</summary>
    public static GameObject PickUp(Transform parent, Pose bay, float bayFromCentreLine, Func<float, float, float>? groundAt = null, bool kerb = true) =>
        Build(parent, "PickUp", bay, bayFromCentreLine, finish: false, groundAt, kerb);

    public static GameObject Finish(Transform parent, Pose bay, float bayFromCentreLine, Func<float, float, float>? groundAt = null, bool kerb = true) =>
        Build(parent, "Finish", bay, bayFromCentreLine, finish: true, groundAt, kerb);

    private static GameObject Build(Transform parent, string name, Pose bay, float bayFromCentreLine, bool finish, Func<float, float, float>? groundAt, bool kerb)
    {
        // Height of the ground under a point given in the stop's frame (x right, z ahead), relative to the bay.
        float Rise(float x, float z)
        {
            if (groundAt == null) return 0f;
            var w = bay.Offset(x, 0, z);
            return groundAt(w.X, w.Z) - bay.position.Y;
        }

        var stop = new GameObject(name, parent) { tag = finish ? FinishTag : PickUpTag };
        bay.ApplyTo(stop.transform);

        // First child: the marker, seen from far away and on the minimap.
        var marker = WorldArt.MeshObject("Marker", stop.transform, finish ? FinishMarkerMesh() : PickUpMarkerMesh(),
            finish ? WorldArt.FinishGlow : WorldArt.PickUpGlow);
        var item = marker.AddComponent<MinimapItem>();
        item.icon = finish ? MinimapIcon.Finish : MinimapIcon.PickUp;
        item.color = finish ? Palette.FinishMarker : Palette.PickUpMarker;
        item.size = 16f;
        item.keepOnEdge = true;
        var target = marker.AddComponent<MarkerTarget>();
        target.order = finish ? 1 : 0;
        target.label = finish ? "Drop-off" : "Pick-up";
        target.color = finish ? Palette.FinishMarker : Palette.PickUpMarker;
        target.shape = finish ? MarkerShape.Square : MarkerShape.Round;
        target.pinHeight = 9f;

        // The bay: a painted box outline in the kerb lane, and the shelter beside it.
        var paint = new GeometryBuilder("stop bay");
        var colour = finish ? Palette.FinishMarker : Palette.BayPaint;
        const float y = 0.04f, len = 14f, w = 3.2f;
        // Painted in short pieces that each sit on the ground below them.
        void Strip(float x0, float z0, float x1, float z1)
        {
            for (float z = z0; z < z1 - 1e-3f; z += 1f)
            {
                float za = z, zb = MathF.Min(z + 1f, z1);
                paint.Quad(new Vector3(x0, y + Rise(x0, za), za), new Vector3(x0, y + Rise(x0, zb), zb),
                    new Vector3(x1, y + Rise(x1, zb), zb), new Vector3(x1, y + Rise(x1, za), za), colour);
            }
        }
        Strip(-w / 2, -len / 2, -w / 2 + 0.2f, len / 2);
        Strip(w / 2 - 0.2f, -len / 2, w / 2, len / 2);
        Strip(-w / 2, -len / 2, w / 2, -len / 2 + 0.2f);
        Strip(-w / 2, len / 2 - 0.2f, w / 2, len / 2);
        for (float z = -len / 2 + 1.5f; z < len / 2 - 1f; z += 2.5f)
        {
            float l = -w / 2 + 0.3f, r = w / 2 - 0.3f;
            paint.Quad(new Vector3(l, y + Rise(l, z), z), new Vector3(l, y + Rise(l, z + 0.3f), z + 0.3f),
                new Vector3(r, y + Rise(r, z + 1.3f), z + 1.3f), new Vector3(r, y + Rise(r, z + 1f), z + 1f), colour * 0.9f);
        }
        WorldArt.AddMeshes(stop.transform, "Bay", paint, WorldArt.Lit);

        var shelter = new GeometryBuilder("shelter");
        var glass = new GeometryBuilder("shelter glass");
        // On a kerb the shelter stands on the pavement; in the country on a concrete pad levelled into the slope.
        float floor = kerb ? 0.15f : MathF.Max(MathF.Max(Rise(ShelterOffset - 1.2f, -2.6f), Rise(ShelterOffset + 1.2f, -2.6f)),
            MathF.Max(Rise(ShelterOffset - 1.2f, 2.6f), Rise(ShelterOffset + 1.2f, 2.6f))) + 0.12f;
        if (!kerb)
        {
            float low = MathF.Min(MathF.Min(Rise(ShelterOffset - 1.3f, -2.7f), Rise(ShelterOffset + 1.3f, -2.7f)),
                MathF.Min(Rise(ShelterOffset - 1.3f, 2.7f), Rise(ShelterOffset + 1.3f, 2.7f))) - 0.3f;
            shelter.Box(new Vector3(ShelterOffset, (floor + low) / 2f, 0), new Vector3(2.6f, floor - low, 5.4f), Palette.Kerb, Palette.Pavement);
        }
        CityArea.Shelter(shelter, glass, new Pose(new Vector3(ShelterOffset, floor, 0), 0f));
        // A sign pole with the stop's colour at the front of the bay.
        float poleFoot = kerb ? 0.15f : Rise(ShelterOffset - 1.6f, 3.2f);
        shelter.Cylinder(new Vector3(ShelterOffset - 1.6f, poleFoot - 0.2f, 3.2f), 0.06f, 3.2f, 6, Palette.Metal);
        shelter.Box(new Vector3(ShelterOffset - 1.6f, poleFoot + 2.85f, 3.2f), new Vector3(0.08f, 0.6f, 0.6f), colour);
        var shelterGo = new GameObject("Shelter", stop.transform);
        WorldArt.AddMeshes(shelterGo.transform, "Frame", shelter, WorldArt.Lit);
        WorldArt.AddMeshes(shelterGo.transform, "Glass", glass, WorldArt.Glass);

        // The trigger: from just right of the centre line to just past the kerb lane, 12 m along.
        float left = -bayFromCentreLine + 0.4f, right = 1.9f;
        WorldArt.Trigger(stop, new Vector3((left + right) / 2f, 2f, 0), new Vector3(right - left, 4f, 12f));
        return stop;
    }

    private static Mesh PickUpMarkerMesh()
    {
        if (_pickUpMarker != null) return _pickUpMarker;
        var g = new GeometryBuilder("pick-up marker");
        // A tall glowing column with a ring near the top: reads from far away.
        g.Cylinder(new Vector3(0, 0.05f, 0), 1.5f, 12f, 16, Color.White, null, 1.5f);
        g.Cylinder(new Vector3(0, 10.5f, 0), 2.1f, 0.6f, 16, Color.White);
        return _pickUpMarker = g.Build()[0];
    }

    private static Mesh FinishMarkerMesh()
    {
        if (_finishMarker != null) return _finishMarker;
        var g = new GeometryBuilder("finish marker");
        // A square pillar topped by a downward arrow.
        g.Box(new Vector3(0, 5.5f, 0), new Vector3(2.2f, 11f, 2.2f), Color.White);
        g.Cylinder(new Vector3(0, 11.5f, 0), 2.2f, 0.01f, 4, Color.White);
        g.Cone(new Vector3(0, 13.5f, 0), 2.2f, -2f, 4, Color.White);
        return _finishMarker = g.Build()[0];
    }
}
