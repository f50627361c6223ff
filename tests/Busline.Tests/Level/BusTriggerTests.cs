/*
 * Loads the real level scene on a headless host, moves the bus onto the pick-up and finish places,
 * and checks through a Probe on each trigger volume which tags it met. The setup order matters:
 * scenes are registered and the long-lived objects made first, then mode and level are chosen, and
 * only then is the level loaded.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Scenes;
using Busline.Game.Level;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.Level;

/// <summary>The bus's trigger volumes meet the level's stops, so the cut-scenes can start.</summary>
public sealed class BusTriggerTests
{
    /// <summary>
    /// Keeps the tag of each collider entered, so a meeting can be checked after the frames have
    /// run.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Entered = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.tag);
    }

    [Fact]
    public void The_pick_trigger_meets_the_stop_and_the_drop_trigger_meets_the_finish()
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        GameStat.instance!.modeId = LevelRules.City;
        GameStat.instance.levelId = 0;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        var gm = GameManager.instance!;
        var bus = gm.activePlayer!;
        var script = bus.GetComponent<GeneralBusScript>()!;
        var pick = script.pickTrigger!.AddComponent<Probe>();
        var drop = script.dropTrigger!.AddComponent<Probe>();
        var body = bus.GetComponent<Rigidbody>()!;

        // The body is kinematic while it is placed, so gravity and collisions do not push the bus
        // away during the five frames in which the overlap is to be noticed.
        void PutAt(Transform place)
        {
            body.isKinematic = true;
            bus.transform.SetPositionAndRotation(place.position + Vector3.UnitY * 0.2f, place.rotation);
            host.Step(5);
            body.isKinematic = false;
        }

        PutAt(gm.activeLevel!.playerPickUpPos!);
        Assert.Contains("PickUp", pick.Entered);

        // Boarding done: the drop-off stop and the finish volume are on, the pick-up volume off.
        script.pickTrigger.SetActive(false);
        script.dropTrigger.SetActive(true);
        gm.activeLevel.drop!.SetActive(true);
        PutAt(gm.activeLevel.finishPos!);
        Assert.Contains("Finish", drop.Entered);
        // Loading the level and both meetings must also pass without a logged error.
        Assert.Equal(0, Log.ErrorCount);
    }
}
