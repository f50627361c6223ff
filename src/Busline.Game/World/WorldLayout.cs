using Busline.Engine.Navigation;
using Busline.Game.Content;

namespace Busline.Game.World;

/// <summary>
/// The whole map, read from Content/world.json: the city in the west and the off-road area to its east,
/// joined where the "entry" track leaves the city's eastern street. One road graph covers both (city
/// streets in area 1, tracks in area 2). Built once and shared; the area builders register the graph.
/// </summary>
public sealed class WorldLayout
{
    public const string FileName = "world.json";
    public const int CityArea = 1;
    public const int OffroadArea = 2;

    private static WorldLayout? _current;

    public WorldLayout(ContentNode root)
    {
        City = new CityLayout(root.Object("city"));
        Offroad = new OffroadLayout(root.Object("offroad"));
        Graph = new NavGraph("world lanes");
        var junctions = City.AddToGraph(Graph);
        var trackEnds = Offroad.AddToGraph(Graph);
        JoinTracksToStreets(junctions, trackEnds);
    }

    /// <summary>A track that starts at a junction takes traffic from every street into it and gives it back to every street out.</summary>
    private void JoinTracksToStreets(int[,,,] junctions, List<OffroadLayout.LaneEnd> trackEnds)
    {
        var c = City;
        for (int i = 0; i < c.StreetsX; i++)
        {
            for (int j = 0; j < c.StreetsZ; j++)
            {
                var at = c.Junction(i, j);
                foreach (var end in trackEnds)
                {
                    if (System.Numerics.Vector3.Distance(new System.Numerics.Vector3(end.at.X, 0, end.at.Z), at) > 3f) continue;
                    // The track meets the junction on its open side: arriving traffic takes any street out,
                    // and traffic entering the junction from any street may leave along the track.
                    for (int d = 0; d < 4; d++)
                    {
                        var dir = (Compass)d;
                        if (end.arriving && c.HasSegment(i, j, dir)) Graph.AddEdge(end.node, junctions[i, j, d, 1], CityArea, oneWay: true);
                        if (!end.arriving && c.HasSegment(i, j, (Compass)((d + 2) % 4))) Graph.AddEdge(junctions[i, j, d, 0], end.node, CityArea, oneWay: true);
                    }
                }
            }
        }
    }

    public CityLayout City { get; }
    public OffroadLayout Offroad { get; }
    public NavGraph Graph { get; }

    /// <summary>The game's map (read and checked on first use).</summary>
    public static WorldLayout Current => _current ??= new WorldLayout(ContentLoader.Open(FileName));

    /// <summary>Ground height anywhere on the map.</summary>
    public float GroundHeight(float x, float z) => Offroad.Height(x, z);

    /// <summary>The streets and tracks as the minimap draws them.</summary>
    public IReadOnlyList<Busline.Kits.Minimap.MinimapRoad> MinimapRoads()
    {
        var list = new List<Busline.Kits.Minimap.MinimapRoad>();
        static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v) => new(v.X, v.Z);
        float w = City.RoadHalfWidth * 2f;
        for (int i = 0; i < City.StreetsX; i++)
            for (int j = 0; j < City.StreetsZ; j++)
            {
                if (i + 1 < City.StreetsX) list.Add(new(Flat(City.Junction(i, j)), Flat(City.Junction(i + 1, j)), w));
                if (j + 1 < City.StreetsZ) list.Add(new(Flat(City.Junction(i, j)), Flat(City.Junction(i, j + 1)), w));
            }
        foreach (var t in Offroad.Tracks)
            for (int k = 1; k < t.points.Length; k++) list.Add(new(Flat(t.points[k - 1]), Flat(t.points[k]), Offroad.TrackWidth));
        return list;
    }

    /// <summary>Makes the map's roads the scene's navigation (idempotent).</summary>
    public void RegisterNavigation() => NavMesh.Register(Graph);
}
