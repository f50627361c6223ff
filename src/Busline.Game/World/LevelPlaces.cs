using Busline.Game.Content;

namespace Busline.Game.World;

/// <summary>
/// The 15 city and 15 off-road levels, read from Content/levels.json and placed on the map of
/// Content/world.json. A city place names a street segment (junction x, z, a direction and a fraction
/// along it); an off-road place names a track, a fraction along it and whether it faces along the track.
/// Reading checks every field: a wrong one is a <see cref="ContentException"/> naming file and field.
/// </summary>
public static class LevelPlaces
{
    public const string FileName = "levels.json";
    public const int Count = 15;

    private static LevelPlace[]? _city;
    private static LevelPlace[]? _offroad;

    /// <summary>
    /// Reads and checks the map and the levels now (start-up calls it, so bad content stops the game with
    /// one message naming the file and field instead of failing when the level scene is built).
    /// </summary>
    public static void Check()
    {
        if (_city == null) Load();
    }

    public static LevelPlace City(int index) => Get(ref _city, LevelMode.City, index);

    public static LevelPlace Offroad(int index) => Get(ref _offroad, LevelMode.Offroad, index);

    public static LevelPlace For(LevelMode mode, int index) => mode == LevelMode.City ? City(index) : Offroad(index);

    private static LevelPlace Get(ref LevelPlace[]? cache, LevelMode mode, int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"Levels are 0 to {Count - 1}.");
        if (cache == null) Load();
        return (mode == LevelMode.City ? _city : _offroad)![index];
    }

    private static void Load()
    {
        var (city, off) = Read(ContentLoader.Open(FileName), WorldLayout.Current);
        _city = city;
        _offroad = off;
    }

    /// <summary>Reads and checks a levels file against a map (tests feed their own text).</summary>
    public static (LevelPlace[] city, LevelPlace[] offroad) Read(ContentNode root, WorldLayout map)
    {
        var city = root.Array("city", Count, Count);
        var off = root.Array("offroad", Count, Count);
        var c = new LevelPlace[Count];
        var o = new LevelPlace[Count];
        for (int i = 0; i < Count; i++)
        {
            c[i] = ReadLevel(city[i], LevelMode.City, i, map);
            o[i] = ReadLevel(off[i], LevelMode.Offroad, i, map);
        }
        return (c, o);
    }

    private static LevelPlace ReadLevel(ContentNode n, LevelMode mode, int index, WorldLayout map)
    {
        Func<ContentNode, Pose> place = mode == LevelMode.City ? p => CityPlace(p, map.City) : p => TrackPlace(p, map.Offroad);
        return new LevelPlace(mode, index, n.String("name"),
            place(n.Object("start")), place(n.Object("pickUp")), place(n.Object("drop")),
            n.Int("passengers", 2, 6), n.Float("meshDuration", 0f, 10f));
    }

    private static readonly string[] Directions = { "N", "E", "S", "W" };

    private static Pose CityPlace(ContentNode p, CityLayout city)
    {
        int x = p.Int("x", 0, city.StreetsX - 1);
        int z = p.Int("z", 0, city.StreetsZ - 1);
        var dir = (Compass)p.Choice("dir", Directions);
        float t = p.Float("t", 0.15f, 0.85f);
        if (!city.HasSegment(x, z, dir)) throw p.Error("dir", $"no street leads {Directions[(int)dir]} from junction ({x}, {z})");
        if (city.IsOnBridge(x, z, dir, t)) throw p.Error("t", "the place lies on a bridge; stops and starts need a kerb");
        return city.Place(x, z, dir, t);
    }

    private static Pose TrackPlace(ContentNode p, OffroadLayout off)
    {
        var name = p.String("track");
        if (off.FindTrack(name) == null) throw p.Error("track", $"no track named '{name}'");
        float t = p.Float("t", 0.1f, 0.9f);
        bool forward = p.Bool("forward");
        var pose = off.Place(name, t, forward);
        foreach (var f in off.Fords)
        {
            if (System.Numerics.Vector3.Distance(f.centre, pose.position) < f.radius * 1.6f + 12f)
                throw p.Error("t", $"the place lies in the ford on '{f.track}'; stops and starts need dry ground");
        }
        return pose;
    }
}
