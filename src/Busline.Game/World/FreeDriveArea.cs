/*
 * Fills the free-drive map with start poses and collectable boxes, all parented under one new
 * "FreeMode" object. Build takes the city and off-road layouts from the current world, turns grid
 * junctions and track fractions into lane poses, and passes each coin or video pose to Volume.
 * Volume adds the trigger, icon and minimap entry, drawing its mesh from one of two static caches.
 * The finished lists go back to the caller as arrays.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Kits.Minimap;

namespace Busline.Game.World;

/// <summary>
/// Free driving uses the whole map (the city and the tracks, already in the environment); this adds its
/// start points and the coin and video volumes placed along the roads, each a box trigger with a
/// floating coin or video sign and a minimap icon.
/// </summary>
public static class FreeDriveArea
{
    /// <summary>
    /// Filled on first use and kept across calls to Build, so a change to either mesh shows on
    /// every volume that uses it.
    /// </summary>
    private static Mesh? _coin, _video;

    /// <summary>
    /// WorldLayout.Current must be set first. Each call creates another complete set of objects, so
    /// the caller has to dispose of the old root before building again.
    /// </summary>
    public static FreeDriveObjects Build(Transform parent)
    {
        var map = WorldLayout.Current;
        var city = map.City;
        var off = map.Offroad;
        map.RegisterNavigation();
        var root = new GameObject("FreeMode", parent);

        var starts = new List<Transform>();
        var startRoot = new GameObject("Start points", root.transform).transform;
        // Place does not check its indices, so junction (5, 5) needs a grid of at least six
        // streets each way. Array order becomes the order of startPoints.
        var startPlaces = new[]
        {
            city.Place(1, 1, Compass.East, 0.3f),
            city.Place(5, 5, Compass.West, 0.3f),
            city.Place(3, 0, Compass.North, 0.3f),
            city.Place(0, 5, Compass.East, 0.5f),
            off.Place("entry", 0.5f, true),
        };
        for (int i = 0; i < startPlaces.Length; i++)
        {
            var go = new GameObject($"Start {i}", startRoot);
            startPlaces[i].ApplyTo(go.transform);
            starts.Add(go.transform);
        }

        var coins = new List<GameObject>();
        var videos = new List<GameObject>();
        var volumes = new GameObject("Volumes", root.transform).transform;
        // Coins on a tour of the city streets and along every track; videos at a few junction approaches.
        int k = 0;
        for (int i = 0; i < city.StreetsX; i++)
        {
            for (int j = 0; j < city.StreetsZ; j++)
            {
                // Keeps junctions where j and i differ by a multiple of 4: (1, 1) gives 8 and (1,
                // 5) gives 28, both kept, while (1, 2) gives 13 and is skipped.
                if ((i * 3 + j * 5) % 4 != 0) continue;
                var dir = (i + j) % 2 == 0 ? Compass.East : Compass.North;
                // Place would happily return a pose beyond the outermost street, so edge junctions
                // with no street that way are dropped here.
                if (!city.HasSegment(i, j, dir)) continue;
                var pose = city.Place(i, j, dir, 0.5f);
                if (city.IsOnBridge(i, j, dir, 0.5f)) pose = city.Place(i, j, dir, 0.2f);
                coins.Add(Volume(volumes, $"Coins {k++}", pose, video: false));
            }
        }
        foreach (var t in off.Tracks)
        {
            if (t.length < 120f) continue;
            var pose = off.Place(t.name, 0.3f, true);
            // k carries on from the city loop and rises only when a volume is made, so coin names
            // stay unique and without gaps.
            if (!NearFord(off, pose.position)) coins.Add(Volume(volumes, $"Coins {k++}", pose, video: false));
        }
        var videoPlaces = new[]
        {
            city.Place(2, 3, Compass.East, 0.4f),
            city.Place(4, 1, Compass.North, 0.6f),
            city.Place(1, 5, Compass.East, 0.6f),
            off.Place("cross", 0.6f, true),
        };
        for (int i = 0; i < videoPlaces.Length; i++) videos.Add(Volume(volumes, $"Video {i}", videoPlaces[i], video: true));

        return new FreeDriveObjects
        {
            root = root,
            startPoints = starts.ToArray(),
            coinVolumes = coins.ToArray(),
            videoVolumes = videos.ToArray(),
        };
    }

    /// <summary>
    /// The clearance grows with the ford: a radius of 5 keeps coins 18 m from its centre. A track
    /// whose spot is too close gets no coins rather than a shifted place.
    /// </summary>
    private static bool NearFord(OffroadLayout off, Vector3 p)
    {
        foreach (var f in off.Fords)
            if (Vector3.Distance(f.centre, p) < f.radius * 1.6f + 10f) return true;
        return false;
    }

    private static GameObject Volume(Transform parent, string name, Pose lane, bool video)
    {
        // Centred between the two lanes of the direction, so either lane collects it.
        var go = new GameObject(name, parent);
        lane.ApplyTo(go.transform);
        // The icon below repeats this -1.6 sideways offset; change both together or the sign
        // drifts from the middle of its box.
        WorldArt.Trigger(go, new Vector3(-1.6f, 1.5f, 0), new Vector3(6.5f, 3f, 4f));
        var icon = WorldArt.MeshObject("Icon", go.transform, video ? VideoMesh() : CoinMesh(),
            new Material(Color.White, null, video ? "video sign" : "coin") { emission = (video ? Palette.Video : Palette.Coin) * 0.45f },
            new Vector3(-1.6f, 2.2f, 0));
        // The spinner sits on the child icon, which keeps its motion off the trigger box on the
        // parent.
        icon.AddComponent<Spinner>();
        var item = go.AddComponent<MinimapItem>();
        item.icon = video ? MinimapIcon.Video : MinimapIcon.Coin;
        item.color = video ? Palette.Video : Palette.Coin;
        item.size = 9f;
        return go;
    }

    private static Mesh CoinMesh()
    {
        if (_coin != null) return _coin;
        var g = new GeometryBuilder("coin");
        // Tips the cylinders' Y axis onto Z so the coin stands on its rim.
        g.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        g.Cylinder(new Vector3(0, -0.12f, 0), 0.9f, 0.24f, 14, Palette.Coin);
        // Spans -0.14 to 0.14 against the rim's -0.12 to 0.12, so the inner disc stands 0.02 proud
        // of both faces.
        g.Cylinder(new Vector3(0, -0.14f, 0), 0.55f, 0.28f, 14, Color.Rgb(240, 180, 30));
        return _coin = g.Build()[0];
    }

    private static Mesh VideoMesh()
    {
        if (_video != null) return _video;
        var g = new GeometryBuilder("video sign");
        g.Box(Vector3.Zero, new Vector3(2.2f, 1.5f, 0.2f), Palette.Video);
        // A white play triangle on both faces.
        g.Triangle(new Vector3(-0.35f, -0.45f, -0.11f), new Vector3(-0.35f, 0.45f, -0.11f), new Vector3(0.5f, 0f, -0.11f), Color.Rgb(255, 255, 255));
        // The first two corners are swapped relative to the other face, which reverses the winding
        // so this triangle faces the opposite way. Both lie 0.01 outside the 0.2 thick board.
        g.Triangle(new Vector3(-0.35f, 0.45f, 0.11f), new Vector3(-0.35f, -0.45f, 0.11f), new Vector3(0.5f, 0f, 0.11f), Color.Rgb(255, 255, 255));
        return _video = g.Build()[0];
    }
}
