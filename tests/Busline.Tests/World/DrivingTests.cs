using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Navigation;
using Busline.Engine.Scenes;
using Busline.Game.Level;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.World;
using Busline.Kits.Vehicles;

namespace Busline.Tests.World;

/// <summary>
/// The real level scene and bus, driven like a careful learner along the navigation's lane lines: the
/// trip's stops can be reached on the roads as built (kerbs, junctions, bridges, slopes, fords).
/// </summary>
public sealed class DrivingTests
{
    [Theory]
    [InlineData(LevelMode.City, 3)]      // over a bridge
    [InlineData(LevelMode.Offroad, 3)]   // hills and a ford
    public void A_bus_driven_along_the_lanes_picks_up_and_drops_off_its_passengers(LevelMode mode, int level)
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        stat.modeId = (int)mode;
        stat.levelId = level;
        stat.busId = 0;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        var gm = GameManager.instance!;
        var bus = gm.activePlayer!;
        var drop = gm.activeLevel!.drop!;
        var vehicle = bus.GetComponent<VehicleController>()!;
        var place = LevelPlaces.For(mode, level);

        bool first = true;
        foreach (var goal in new[] { place.pickUp, place.drop })
        {
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(bus.transform.position, goal.position, NavMesh.AllAreas, path));
            var line = path.corners;
            _progress = 1;
            float started = Time.time;
            Assert.True(host.RunUntil(() => Steer(bus, vehicle, line, goal.position), 240f), $"{place.title}: the bus never reached {goal.position}; it is at {bus.transform.position}");
            Assert.True(bus.transform.up.Y > 0.8f, $"{place.title}: the bus tipped over");
            VirtualInput.SetAxis(GamepadAxis.RightTrigger, 0f);
            VirtualInput.SetAxis(GamepadAxis.LeftX, 0f);
            if (first)
            {
                // The bay's trigger starts boarding; the drop-off stop appears when it is over.
                Assert.True(host.RunUntil(() => drop.activeSelf, 15f), $"{place.title}: boarding never happened at the pick-up bay");
                first = false;
            }
        }
        // The finish's trigger starts alighting, and the level ends with the complete panel.
        Assert.True(host.RunUntil(() => gm.completePanel!.activeInHierarchy, 30f), $"{place.title}: the level never ended at the drop-off bay");
        Assert.Equal(0, Log.ErrorCount);
        Assert.Empty(Log.Exceptions);
    }

    private static int _progress;

    /// <summary>One frame of driving: steer at a point ahead on the line, slow for bends; true once at the goal.</summary>
    private static bool Steer(GameObject bus, VehicleController vehicle, Vector3[] line, Vector3 goal)
    {
        var p = bus.transform.position;
        if (Flat(goal - p).Length() < 4f) return true;
        // Corners once passed stay passed.
        while (_progress < line.Length - 1 && Flat(line[_progress] - p).Length() < 9f) _progress++;
        int i = _progress;
        int far = i;
        while (far < line.Length - 1 && Flat(line[far] - p).Length() < 22f) far++;
        var forward = Flat(bus.transform.forward);
        float near = MathUtil.SignedAngleY(forward, Flat(line[i] - p));
        float ahead = MathUtil.SignedAngleY(forward, Flat(line[far] - p));
        float want = MathF.Abs(near) > 20f || MathF.Abs(ahead) > 30f ? 3.5f : 9f;
        if (Flat(goal - p).Length() < 25f) want = 3f;
        VirtualInput.SetAxis(GamepadAxis.LeftX, Math.Clamp(near / 25f, -1f, 1f));
        VirtualInput.SetAxis(GamepadAxis.RightTrigger, vehicle.speed < want ? 0.8f : 0f);
        VirtualInput.SetAxis(GamepadAxis.LeftTrigger, vehicle.speed > want + 2f ? 0.5f : 0f);
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
