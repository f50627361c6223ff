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
        Graph = new NavGraph("world roads");
        City.AddToGraph(Graph);
        Offroad.AddToGraph(Graph);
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
        for (int e = 0; e < Graph.EdgeCount; e++)
        {
            var (a, b, area) = Graph.GetEdge(e);
            var pa = Graph.GetNode(a);
            var pb = Graph.GetNode(b);
            float width = area == CityArea ? City.RoadHalfWidth * 2f : Offroad.TrackWidth;
            list.Add(new Busline.Kits.Minimap.MinimapRoad(new System.Numerics.Vector2(pa.X, pa.Z), new System.Numerics.Vector2(pb.X, pb.Z), width));
        }
        return list;
    }

    /// <summary>Makes the map's roads the scene's navigation (idempotent).</summary>
    public void RegisterNavigation() => NavMesh.Register(Graph);
}
