using System.Numerics;
using Busline.Game.Content;

namespace Busline.Game.World;

/// <summary>Which way a city place faces along its street.</summary>
public enum Compass { North, East, South, West }

/// <summary>
/// The city's street grid: <see cref="StreetsX"/> north-south streets at x = i × spacing and
/// <see cref="StreetsZ"/> east-west streets at z = j × spacing, each with two lanes each way and a
/// pavement either side; a river runs east-west through the blocks at <see cref="RiverZ"/>, crossed by
/// every north-south street on a bridge. Traffic keeps right.
/// </summary>
public sealed class CityLayout
{
    public CityLayout(ContentNode n)
    {
        StreetsX = n.Int("streetsX", 2, 12);
        StreetsZ = n.Int("streetsZ", 2, 12);
        Spacing = n.Float("spacing", 50f, 200f);
        LanesEachWay = n.Int("lanesEachWay", 1, 3);
        LaneWidth = n.Float("laneWidth", 2.5f, 5f);
        Pavement = n.Float("pavement", 1f, 8f);
        RiverZ = n.Float("riverZ");
        RiverWidth = n.Float("riverWidth", 0f, 40f);
        Seed = n.Int("seed");
        if (RiverWidth > 0 && !RiverBetweenStreets()) throw n.Error("riverZ", "the river must run between two east-west streets, clear of both");
    }

    public int StreetsX { get; }
    public int StreetsZ { get; }
    public float Spacing { get; }
    public int LanesEachWay { get; }
    public float LaneWidth { get; }
    public float Pavement { get; }
    public float RiverZ { get; }
    public float RiverWidth { get; }
    public int Seed { get; }

    public float RoadHalfWidth => LanesEachWay * LaneWidth;
    /// <summary>Centre of the kerb-side lane, from the road's centre line.</summary>
    public float KerbLaneOffset => (LanesEachWay - 0.5f) * LaneWidth;
    public float MaxX => (StreetsX - 1) * Spacing;
    public float MaxZ => (StreetsZ - 1) * Spacing;
    /// <summary>Ground around the outer streets, in metres.</summary>
    public float Margin => 60f;
    public bool HasRiver => RiverWidth > 0;
    public float RiverSouth => RiverZ - RiverWidth / 2f;
    public float RiverNorth => RiverZ + RiverWidth / 2f;

    public float StreetX(int i) => i * Spacing;
    public float StreetZ(int j) => j * Spacing;
    public Vector3 Junction(int i, int j) => new(StreetX(i), 0f, StreetZ(j));

    public static Vector3 Direction(Compass c) => c switch
    {
        Compass.North => Vector3.UnitZ,
        Compass.East => Vector3.UnitX,
        Compass.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    private bool RiverBetweenStreets()
    {
        for (int j = 0; j < StreetsZ - 1; j++)
        {
            float a = StreetZ(j) + RoadHalfWidth + Pavement, b = StreetZ(j + 1) - RoadHalfWidth - Pavement;
            if (RiverSouth > a + 4f && RiverNorth < b - 4f) return true;
        }
        return false;
    }

    /// <summary>True when the street from junction (i, j) toward <paramref name="dir"/> leads to another junction.</summary>
    public bool HasSegment(int i, int j, Compass dir)
    {
        var d = Direction(dir);
        int ni = i + (int)d.X, nj = j + (int)d.Z;
        return i >= 0 && j >= 0 && i < StreetsX && j < StreetsZ && ni >= 0 && nj >= 0 && ni < StreetsX && nj < StreetsZ;
    }

    /// <summary>True when fraction <paramref name="t"/> of that segment lies on (or within 6 m of) a bridge.</summary>
    public bool IsOnBridge(int i, int j, Compass dir, float t)
    {
        if (!HasRiver || dir is Compass.East or Compass.West) return false;
        float z = (Junction(i, j) + Direction(dir) * Spacing * t).Z;
        return z > RiverSouth - 6f && z < RiverNorth + 6f;
    }

    /// <summary>A place in the kerb lane of the segment from junction (i, j) toward <paramref name="dir"/>, fraction t along it.</summary>
    public Pose Place(int i, int j, Compass dir, float t)
    {
        var d = Direction(dir);
        var right = new Vector3(d.Z, 0f, -d.X);
        var p = Junction(i, j) + d * (Spacing * t) + right * KerbLaneOffset;
        return new Pose(p, Pose.HeadingOf(d));
    }

    /// <summary>Distance of a direction's lane line (between its two lanes) from the centre line.</summary>
    public float LaneLineOffset => LanesEachWay * LaneWidth * 0.5f;

    /// <summary>
    /// Adds the streets to the graph as one-way lane lines (area 1). Each direction's line enters a
    /// junction at its near edge and leaves at its far edge; inside the junction the entry joins the exits
    /// straight on, to the left and to the right (no U-turns), so a turn cuts the corner as a driver would.
    /// Returns, for junction (i, j) and direction d, the node where traffic heading d enters the junction
    /// and the node where it leaves: [i, j, d, 0] in, [i, j, d, 1] out.
    /// </summary>
    public int[,,,] AddToGraph(Busline.Engine.Navigation.NavGraph graph)
    {
        var ids = new int[StreetsX, StreetsZ, 4, 2];
        float r = RoadHalfWidth;
        for (int i = 0; i < StreetsX; i++)
            for (int j = 0; j < StreetsZ; j++)
                for (int d = 0; d < 4; d++)
                {
                    var dir = Direction((Compass)d);
                    var side = new System.Numerics.Vector3(dir.Z, 0, -dir.X) * LaneLineOffset;
                    ids[i, j, d, 0] = graph.AddNode(Junction(i, j) - dir * r + side);
                    ids[i, j, d, 1] = graph.AddNode(Junction(i, j) + dir * r + side);
                }
        for (int i = 0; i < StreetsX; i++)
        {
            for (int j = 0; j < StreetsZ; j++)
            {
                for (int d = 0; d < 4; d++)
                {
                    var c = (Compass)d;
                    if (!HasSegment(i, j, c)) continue;
                    var dir = Direction(c);
                    graph.AddEdge(ids[i, j, d, 1], ids[i + (int)dir.X, j + (int)dir.Z, d, 0], WorldLayout.CityArea, oneWay: true);
                }
                for (int din = 0; din < 4; din++)
                {
                    // Traffic enters heading din when a street leads in from the opposite side.
                    if (!HasSegment(i, j, (Compass)((din + 2) % 4))) continue;
                    for (int dout = 0; dout < 4; dout++)
                    {
                        if (dout == (din + 2) % 4 || !HasSegment(i, j, (Compass)dout)) continue;
                        graph.AddEdge(ids[i, j, din, 0], ids[i, j, dout, 1], WorldLayout.CityArea, oneWay: true);
                    }
                }
            }
        }
        return ids;
    }
}
