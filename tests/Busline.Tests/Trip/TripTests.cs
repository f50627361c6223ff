/*
 * Plays a bus trip in the loaded level scene and checks boarding, alighting, contact with a
 * pedestrian and the cut-scene camera. Open loads the chosen mode and level and wraps host and
 * game manager in a Trip, whose DriveTo sets the bus on a stop and steps until contact registers.
 * From there the game's own triggers run the cut-scenes while the tests advance the host and
 * compare elapsed game time. Boarding must finish before alighting can be tested, since it is what
 * activates the drop stop.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Game.Level;
using Busline.Game.Level.Trip;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Kits.Minimap;

namespace Busline.Tests.Trip;

/// <summary>One trip of the real level scene: the bus is put at the stops, the cut-scenes play out.</summary>
public sealed class TripTests
{
    private sealed class Trip
    {
        public required HeadlessHost Host;
        public required GameManager Gm;
        public GameObject Bus => Gm.activePlayer!;
        public GeneralBusScript Script => Bus.GetComponent<GeneralBusScript>()!;
        public LevelStat Level => Gm.activeLevel!;

        /// <summary>Puts the bus at a place the way a driver arrives there: a few frames of contact.</summary>
        public void DriveTo(Transform place)
        {
            var body = Bus.GetComponent<Rigidbody>()!;
            bool was = body.isKinematic;
            // Held kinematic so that physics cannot shift the bus off the spot while the contact
            // is detected.
            body.isKinematic = true;
            Bus.transform.SetPositionAndRotation(place.position + Vector3.UnitY * 0.2f, place.rotation);
            Host.Step(2);
            // A cut-scene started by the contact freezes the bus by keeping it kinematic.
            // Restoring the old flag then would release it in the middle of the scene, so it is
            // put back only when none is playing.
            if (!TriggerDetection.CutScenePlaying) body.isKinematic = was;
        }
    }

    private static Trip Open(int mode, int level, float meshDuration = -1)
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        stat.modeId = mode;
        stat.levelId = level;
        stat.busId = 0;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        var trip = new Trip { Host = host, Gm = GameManager.instance! };
        // The level object exists only after the scene has loaded, so the override comes last. A
        // negative duration keeps the level's own value.
        if (meshDuration >= 0) trip.Level.meshDuration = meshDuration;
        return trip;
    }

    [Fact]
    public void Boarding_freezes_the_bus_hides_the_stop_and_gives_control_back_after_eight_point_six_seconds()
    {
        var t = Open(LevelRules.City, 0);
        int vibrations = Device.VibrationCount;
        var stop = GameObject.FindWithTag("PickUp")!;
        var marker = stop.transform.GetChild(0).gameObject;
        var icon = marker.GetComponentInChildren<MinimapItem>(includeInactive: true);

        // Taken before DriveTo, whose two steps already belong to the cut-scene. The measured time
        // can thus run slightly over, which is why the upper tolerance is wider than the lower
        // one.
        double contact = Time.TimeExact;
        t.DriveTo(t.Level.playerPickUpPos!);
        Assert.True(TriggerDetection.CutScenePlaying);
        Assert.Equal(vibrations + 1, Device.VibrationCount);
        Assert.True(t.Bus.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(marker.activeSelf);
        if (icon != null) Assert.True(icon.hidden);
        Assert.False(stop.GetComponent<BoxCollider>()!.enabled);

        // The passengers walk to the bus while the doors are open.
        t.Host.Run(2f);
        // Two seconds in, the view has switched to the cut-scene camera, and the drop stop must
        // still be off. It appears only once boarding is over.
        Assert.True(t.Script.cutSceneCam!.activeSelf);
        Assert.False(t.Gm.vehicleCamera!.activeSelf);
        Assert.All(t.Level.pickUpCivillians, p => Assert.True(p.activeSelf));
        Assert.Contains(t.Level.pickUpCivillians, p => p.GetComponent<Busline.Kits.Waypoints.WaypointWalker>()!.isWalking);
        Assert.False(t.Level.drop!.activeSelf);

        Assert.True(t.Host.RunUntil(() => !TriggerDetection.CutScenePlaying, 10f));
        double elapsed = Time.TimeExact - contact;
        Assert.InRange(elapsed, 8.6 - 0.05, 8.6 + 0.1);
        Assert.True(t.Level.drop.activeSelf);
        Assert.False(t.Bus.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(t.Script.cutSceneCam.activeSelf);
        Assert.True(t.Gm.vehicleCamera.activeSelf);
        Assert.False(t.Script.pickTrigger!.activeSelf);
        Assert.True(t.Script.dropTrigger!.activeSelf);
        Assert.All(t.Level.pickUpCivillians, p => Assert.False(p.activeSelf));
        Assert.True(t.Gm.vehicleCanvas!.transform.GetChild(0).gameObject.activeSelf);

        // Driving through the stop again does nothing.
        t.DriveTo(t.Level.playerPickUpPos!);
        Assert.False(TriggerDetection.CutScenePlaying);
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void Alighting_reveals_the_leavers_after_mesh_duration_and_completes_the_level()
    {
        var t = Open(LevelRules.City, 0, meshDuration: 2f);
        t.DriveTo(t.Level.playerPickUpPos!);
        // The drop stop is inactive until the boarding scene ends, so the bus must wait here
        // before going to the finish.
        Assert.True(t.Host.RunUntil(() => !TriggerDetection.CutScenePlaying, 10f));

        var leaver = t.Level.dropCivillians[0];
        // The leaver's object and its body renderer are switched on separately, so both are
        // watched. The object appears at 1.4 s and the body meshDuration later: 1.4 + 2 = 3.4 s.
        var body = leaver.transform.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        Assert.False(body.enabled);

        double contact = Time.TimeExact;
        t.DriveTo(t.Level.finishPos!);
        Assert.True(TriggerDetection.CutScenePlaying);
        Assert.True(t.Host.RunUntil(() => leaver.activeSelf, 3f));
        Assert.InRange(Time.TimeExact - contact, 1.4 - 0.05, 1.4 + 0.1);
        Assert.False(body.enabled);

        Assert.True(t.Host.RunUntil(() => body.enabled, 4f));
        Assert.InRange(Time.TimeExact - contact, 3.4 - 0.05, 3.4 + 0.1);

        Assert.True(t.Host.RunUntil(() => t.Gm.IsLevelOver, 10f));
        Assert.InRange(Time.TimeExact - contact, 9.6 - 0.05, 9.6 + 0.1);
        // Runs on past the end of the level before reading the totals. They are compared as
        // absolute values, one level and 200 coins, not as a gain over an earlier balance.
        t.Host.Run(6f);
        Assert.Equal(1, Prefs.GetInt(StoreKeys.TotalLevels));
        Assert.Equal(200, Prefs.GetInt(StoreKeys.TotalCoins));
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void A_pedestrian_touched_by_the_bus_vanishes_and_the_bus_drives_on()
    {
        var t = Open(LevelRules.City, 0);
        var walker = new GameObject("Walker") { tag = TriggerDetection.CivillianTag };
        // The walker is placed at the front of the bus instead of the bus being driven to it, so
        // three steps are enough for the contact.
        walker.transform.position = t.Bus.transform.position + t.Bus.transform.forward * 2f + Vector3.UnitY;
        var box = walker.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 1.8f, 0.6f);
        box.isTrigger = true;
        t.Host.Step(3);
        Assert.False(walker.activeSelf);
        Assert.False(TriggerDetection.CutScenePlaying);
        Assert.False(t.Bus.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void The_cut_scene_camera_steps_in_front_of_something_standing_between_it_and_the_doors()
    {
        var t = Open(LevelRules.City, 0);
        t.DriveTo(t.Level.playerPickUpPos!);
        t.Host.Run(1f);
        var cam = t.Script.cutSceneCam!;
        var framing = cam.GetComponent<CutSceneFraming>()!;
        // The framing stores its points in the bus's local space, so they are turned into world
        // positions here. The result stays valid because the bus is frozen during the cut-scene.
        var door = t.Bus.transform.TransformPoint(framing.lookAtLocal);
        float clear = Vector3.Distance(cam.transform.position, door);

        // A wall halfway between the doors and the camera.
        var wall = new GameObject("Wall");
        wall.transform.position = Vector3.Lerp(door, t.Bus.transform.TransformPoint(framing.desiredLocal), 0.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(3f, 6f, 3f);
        t.Host.Step(3);
        float blocked = Vector3.Distance(cam.transform.position, door);
        // The wall's centre is at half the wanted distance, and its near side is closer still. For
        // a 10 m view the centre is at 5 m, so a camera in front of it passes the 6 m limit, while
        // one left in place does not.
        Assert.True(blocked < clear * 0.6f, $"camera stayed {blocked:F1} m from the doors (clear view {clear:F1} m)");
        // A dot product above 0.99 means the camera still points within about 8 degrees of the
        // doors after moving.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(door - cam.transform.position)) > 0.99f);
    }
}
