using System.Numerics;
using Busline.Engine;
using Busline.Engine.Navigation;
using Busline.Kits.Waypoints;

namespace Busline.Game.World;

/// <summary>
/// Builds one mission level's objects from its <see cref="LevelPlace"/>: the start, the pick-up stop
/// with its waiting passengers, the drop-off stop inside the (inactive) drop object, the leaving
/// passengers (inactive), the bus's places for the two cut-scenes, camera places, and the route.
/// </summary>
public static class LevelBuilder
{
    public static LevelObjects Build(Transform parent, LevelPlace place)
    {
        var map = WorldLayout.Current;
        float bayOffset = place.mode == LevelMode.City ? map.City.KerbLaneOffset : map.Offroad.TrackWidth * 0.25f;
        float ground(Vector3 p) => map.GroundHeight(p.X, p.Z);

        var root = new GameObject($"Level {place.index + 1}", parent);
        var start = Place(root.transform, "PlayerStartPos", place.start);
        var pickUpPos = Place(root.transform, "PlayerPickUpPos", place.pickUp);
        var finishPos = Place(root.transform, "FinishPos", place.drop);
        var pickCam = CameraPlace(root.transform, "CutSceneCameraPos", place.pickUp, ground);
        var dropCam = CameraPlace(root.transform, "DropCameraPos", place.drop, ground);

        bool city = place.mode == LevelMode.City;
        Func<float, float, float> groundAt = map.GroundHeight;
        var pickUp = StopBuilder.PickUp(root.transform, place.pickUp, bayOffset, groundAt, kerb: city);
        var drop = new GameObject("Drop", root.transform);
        var finish = StopBuilder.Finish(drop.transform, place.drop, bayOffset, groundAt, kerb: city);
        drop.SetActive(false);

        int n = place.passengers;
        var waiting = new GameObject("Passengers", root.transform).transform;
        var leaving = new GameObject("LeavingPassengers", root.transform).transform;
        var pick = new GameObject[n];
        var dropPeople = new GameObject[n];
        int seed = (int)place.mode * 1000 + place.index * 17;
        for (int i = 0; i < n; i++)
        {
            // Waiting on the pavement beside the shelter, facing the road.
            float along = -3.6f + i * (7.2f / Math.Max(1, n - 1));
            var spot = place.pickUp.Offset(StopBuilder.ShelterOffset - 1.7f + 0.4f * (i % 2), 0, along);
            spot.Y = ground(spot) + (place.mode == LevelMode.City ? 0.15f : 0f);
            var person = PassengerBuilder.Build(waiting, $"Passenger {i}", seed + i);
            person.transform.SetPositionAndRotation(spot, new Pose(spot, place.pickUp.heading - 90f).rotation);
            pick[i] = person;

            var leaver = PassengerBuilder.Build(leaving, $"Leaving {i}", seed + i);
            leaver.SetActive(false);
            dropPeople[i] = leaver;
        }

        var route = Route(place);
        var path = WaypointPath.Create("LevelPath", root.transform, route);
        return new LevelObjects
        {
            place = place,
            root = root,
            pickUp = pickUp,
            drop = drop,
            finish = finish,
            pickUpCivillians = pick,
            dropCivillians = dropPeople,
            playerStartPos = start,
            playerPickUpPos = pickUpPos,
            finishPos = finishPos,
            cutSceneCameraPos = pickCam,
            dropCameraPos = dropCam,
            levelPath = path,
        };
    }

    /// <summary>Builds all fifteen levels of a mode under <paramref name="parent"/>, child i being level i.</summary>
    public static LevelObjects[] BuildAll(Transform parent, LevelMode mode)
    {
        var result = new LevelObjects[LevelPlaces.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Build(parent, LevelPlaces.For(mode, i));
        return result;
    }

    private static Transform Place(Transform parent, string name, Pose pose)
    {
        var go = new GameObject(name, parent);
        pose.ApplyTo(go.transform);
        return go.transform;
    }

    /// <summary>Ahead of the bay and out over the pavement, a little up, looking back at the bus's front door.</summary>
    private static Transform CameraPlace(Transform parent, string name, Pose bay, Func<Vector3, float> ground)
    {
        var go = new GameObject(name, parent);
        var eye = bay.Offset(8.5f, 0, 11f);
        eye.Y = ground(eye) + 3.2f;
        var door = bay.Offset(1.2f, 0, 3.5f);
        door.Y = ground(door) + 1.4f;
        go.transform.position = eye;
        go.transform.LookAt(door);
        return go.transform;
    }

    /// <summary>Start → roads → pick-up → roads → drop-off, as world points (the path has no parent transform offset).</summary>
    private static Vector3[] Route(LevelPlace place)
    {
        var graph = WorldLayout.Current.Graph;
        var leg = new List<Vector3>();
        var all = new List<Vector3> { place.start.position };
        if (graph.FindPath(place.start.position, place.pickUp.position, leg, NavMesh.AllAreas, 15f))
            for (int i = 1; i < leg.Count - 1; i++) all.Add(leg[i]);
        all.Add(place.pickUp.position);
        if (graph.FindPath(place.pickUp.position, place.drop.position, leg, NavMesh.AllAreas, 15f))
            for (int i = 1; i < leg.Count - 1; i++) all.Add(leg[i]);
        all.Add(place.drop.position);
        return all.ToArray();
    }
}
