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

    public static GameObject PickUp(Transform parent, Pose bay, float bayFromCentreLine) =>
        Build(parent, "PickUp", bay, bayFromCentreLine, finish: false);

    public static GameObject Finish(Transform parent, Pose bay, float bayFromCentreLine) =>
        Build(parent, "Finish", bay, bayFromCentreLine, finish: true);

    private static GameObject Build(Transform parent, string name, Pose bay, float bayFromCentreLine, bool finish)
    {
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
        target.pinHeight = 9f;

        // The bay: a painted box outline in the kerb lane, and the shelter beside it.
        var paint = new GeometryBuilder("stop bay");
        var colour = finish ? Palette.FinishMarker : Palette.BayPaint;
        const float y = 0.03f, len = 14f, w = 3.2f;
        paint.Flat(-w / 2, -len / 2, -w / 2 + 0.2f, len / 2, y, colour);
        paint.Flat(w / 2 - 0.2f, -len / 2, w / 2, len / 2, y, colour);
        paint.Flat(-w / 2, -len / 2, w / 2, -len / 2 + 0.2f, y, colour);
        paint.Flat(-w / 2, len / 2 - 0.2f, w / 2, len / 2, y, colour);
        for (float z = -len / 2 + 1.5f; z < len / 2 - 1f; z += 2.5f)
            paint.Quad(new Vector3(-w / 2 + 0.3f, y, z), new Vector3(-w / 2 + 0.3f, y, z + 0.3f), new Vector3(w / 2 - 0.3f, y, z + 1.3f), new Vector3(w / 2 - 0.3f, y, z + 1f), colour * 0.9f);
        WorldArt.AddMeshes(stop.transform, "Bay", paint, WorldArt.Lit);

        var shelter = new GeometryBuilder("shelter");
        var glass = new GeometryBuilder("shelter glass");
        CityArea.Shelter(shelter, glass, new Pose(new Vector3(ShelterOffset, 0.15f, 0), 0f));
        // A sign pole with the stop's colour at the front of the bay.
        shelter.Cylinder(new Vector3(ShelterOffset - 1.6f, 0.15f, 3.2f), 0.06f, 3f, 6, Palette.Metal);
        shelter.Box(new Vector3(ShelterOffset - 1.6f, 3f, 3.2f), new Vector3(0.08f, 0.6f, 0.6f), colour);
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
