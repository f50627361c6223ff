using System.Numerics;
using Busline.Game.Content;

namespace Busline.Game.Scenes.Level;

/// <summary>One bus of the fleet as the designers set it: its name, how it drives and its cut-scene offsets.</summary>
public sealed record BusData(
    string name,
    float topSpeedKmh,
    float acceleration,
    float braking,
    float handling,
    float mass,
    Vector3 offSet,
    Vector3 pickUpOffset);

/// <summary>The five buses, read from Content/buses.json.</summary>
public static class BusCatalog
{
    public const string FileName = "buses.json";
    public const int Count = 5;

    private static BusData[]? _all;

    /// <summary>The shipped fleet, by bus index (loaded once).</summary>
    public static IReadOnlyList<BusData> All => _all ??= Parse(ContentLoader.ReadText(FileName));

    public static BusData Get(int busIndex) => All[Math.Clamp(busIndex, 0, Count - 1)];

    /// <summary>Reads a fleet; a bad file fails with a <see cref="ContentException"/> naming the file and the field.</summary>
    public static BusData[] Parse(string json)
    {
        var root = ContentLoader.Parse(FileName, json);
        var rows = root.Array("buses", Count, Count);
        var buses = new BusData[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            buses[i] = new BusData(
                r.String("name"),
                r.Float("topSpeedKmh", 20f, 120f),
                r.Float("acceleration", 0.5f, 10f),
                r.Float("braking", 1f, 15f),
                r.Float("handling", 0.3f, 3f),
                r.Float("mass", 1000f, 40000f),
                Offset(r, "offSet"),
                Offset(r, "pickUpOffset"));
        }
        return buses;
    }

    private static Vector3 Offset(ContentNode row, string field)
    {
        var v = row.Vector3(field);
        if (v.Length() > 5f) throw row.Error(field, "must stay within 5 m of the bus's place");
        return v;
    }
}
