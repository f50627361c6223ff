/*
 * Puts the autopilot's driver in the first city level, turns the bus to a given heading and lets
 * it drive to the pick-up stop. The host steps the game while the driver is asked for a new state,
 * until the stop's cutscene begins, the driver gives up or time runs out.
 */
using System.Numerics;
using Busline.App.Autopilot;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Game.Level;
using Busline.Game.Level.Trip;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Autopilot;

/// <summary>The driver alone on the real level scene and bus: it reaches the stop from awkward starts.</summary>
public sealed class BusDriverTests
{
    [Theory]
    [InlineData(0f, "as the level starts")]
    [InlineData(180f, "facing the wrong way")]
    [InlineData(90f, "across the street")]
    public void The_driver_reaches_the_pick_up_stop(float turnDegrees, string start)
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        // Must come before GameStat.instance is read, and the mode and level must be set before
        // the level scene loads.
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        stat.modeId = LevelRules.City;
        stat.levelId = 0;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(2);
        var gm = GameManager.instance!;
        var bus = gm.activePlayer!;
        var vehicle = bus.GetComponent<VehicleController>()!;
        // The fixture turns the bus where it stands before the drive.
        bus.transform.rotation = bus.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        host.Step(30);

        var driver = new BusDriver();
        driver.SetGoal(gm.activeLevel!.playerPickUpPos!.position, 0f, Time.time);
        var state = DriveState.Driving;
        // Ends in two ways: a cutscene leaves the state at Driving, while a driver that stops by
        // itself changes it. Success is therefore reached together with Driving; reached alone is
        // not enough.
        bool reached = host.RunUntil(() =>
        {
            if (TriggerDetection.CutScenePlaying) return true;
            state = driver.Drive(vehicle, Time.time);
            return state != DriveState.Driving;
        }, 180f);

        // Called ahead of the asserts, because a failing assert would skip whatever follows it.
        BusDriver.Release();
        Assert.True(reached && state == DriveState.Driving,
            $"{start}: {state}, the bus is at {bus.transform.position}, {driver.remaining:0} m from the stop");
        // The height of the up vector is the cosine of the tilt, so 0.8 allows a lean of about 37
        // degrees.
        Assert.True(bus.transform.up.Y > 0.8f, $"{start}: the bus tipped over");
        Assert.Empty(Log.Exceptions);
    }
}
