/*
 * Builds the city and off-road areas together, then times one path query per call from a place's
 * start to its drop-off. SetUp fills two parallel arrays, so one index into both gives the two
 * ends of the same trip.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Navigation;
using Busline.Game.World;

namespace Busline.Bench;

/// <summary>Path queries over the real road network, as the guide line makes one a frame.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private readonly NavMeshPath _path = new();
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _to = Array.Empty<Vector3>();
    private int _i;

    [GlobalSetup]
    public void SetUp()
    {
        _ = new HeadlessHost();
        var env = new GameObject("Environment");
        CityArea.Build(env.transform);
        OffroadArea.Build(env.transform);
        var from = new List<Vector3>();
        var to = new List<Vector3>();
        for (int i = 0; i < LevelPlaces.Count; i++)
        {
            foreach (var place in new[] { LevelPlaces.City(i), LevelPlaces.Offroad(i) })
            {
                from.Add(place.start.position);
                to.Add(place.drop.position);
            }
        }
        _from = from.ToArray();
        _to = to.ToArray();
    }

    [Benchmark]
    public bool StartToDropOff()
    {
        // Advances before use, so the first query takes pair 1 and pair 0 comes after the wrap.
        // The modulo needs at least one pair.
        _i = (_i + 1) % _from.Length;
        return NavMesh.CalculatePath(_from[_i], _to[_i], NavMesh.AllAreas, _path);
    }
}
