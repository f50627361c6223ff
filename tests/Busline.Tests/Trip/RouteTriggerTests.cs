using System.Numerics;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Game.Level;
using Busline.Game.Level.Route;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.Trip;

/// <summary>Coin, video and tutorial volumes in the real free-driving scene.</summary>
public sealed class RouteTriggerTests
{
    private static (HeadlessHost host, GameManager gm) OpenFreeDriving()
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        GameStat.instance!.modeId = LevelRules.FreeDriving;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        return (host, GameManager.instance!);
    }

    /// <summary>A volume of our own near the bus, with the kind flags given, hit by a "Player" collider.</summary>
    private static (PlayerTrigger volume, GameObject driver) Volume(bool tutorial, bool coins, bool video)
    {
        var go = new GameObject("TestVolume");
        // The box reaches from y = 48 to 52, while the one-unit driver starts around y = 80. They
        // cannot touch until a test moves the driver.
        go.transform.position = new Vector3(5000f, 50f, 5000f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 4f);
        var volume = go.AddComponent<PlayerTrigger>();
        volume.tutorial = tutorial;
        volume.coins = coins;
        volume.video = video;

        var driver = new GameObject("Driver") { tag = PlayerTrigger.PlayerTag };
        driver.transform.position = new Vector3(5000f, 80f, 5000f);
        var rb = driver.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the driver down towards the volume and it stays
        // exactly where the test puts it.
        rb.isKinematic = true;
        driver.AddComponent<BoxCollider>().size = Vector3.One;
        return (volume, driver);
    }

    /// <summary>
    /// The rows fix the precedence: tutorial beats coins, and coins beat video. With both coins and
    /// video set, the volume pays 10 and makes no offer.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 10, false)]  // coins
    [InlineData(false, true, true, 10, false)]   // coins win over video
    [InlineData(false, false, true, 0, true)]    // video offers, pays nothing yet
    [InlineData(true, true, false, 0, false)]    // tutorial wins: nothing
    [InlineData(false, false, false, 0, false)]  // no kind: nothing
    public void Each_kind_of_volume_acts_by_its_flags(bool tutorial, bool coins, bool video, int paid, bool offer)
    {
        var (host, gm) = OpenFreeDriving();
        // Set after the scene has opened, so the expected balance is exactly 100 plus the payment.
        // The offer panel is likewise closed first, so an open one can only come from this volume.
        Prefs.SetInt(StoreKeys.TotalCoins, 100);
        gm.watchVideo?.SetActive(false);
        int vibrations = Device.VibrationCount;
        var (volume, driver) = Volume(tutorial, coins, video);
        host.Step(1);

        driver.transform.position = volume.transform.position;
        host.Step(3);

        Assert.Equal(100 + paid, Prefs.GetInt(StoreKeys.TotalCoins));
        // A volume that acts vibrates once and deactivates itself. One that does not act, through
        // the tutorial flag or for lack of a kind, stays active and silent.
        bool acted = coins || video;
        if (tutorial) acted = false;
        Assert.Equal(acted ? vibrations + 1 : vibrations, Device.VibrationCount);
        Assert.Equal(!acted, volume.gameObject.activeSelf);
        if (gm.watchVideo != null) Assert.Equal(offer, gm.watchVideo.activeSelf);
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void A_coin_volume_comes_back_after_ten_seconds_of_play_and_not_while_paused()
    {
        var (host, _) = OpenFreeDriving();
        var (volume, driver) = Volume(false, true, false);
        host.Step(1);
        driver.transform.position = volume.transform.position;
        host.Step(3);
        Assert.False(volume.gameObject.activeSelf);
        // Lifts the driver out, so the volume does not come back around it and the later move in
        // is a fresh entry.
        driver.transform.position += Vector3.UnitY * 30f;

        host.Run(5f);
        // The 20 seconds at time scale 0 must not count towards the ten. About 5 seconds have been
        // played by then, so the remaining 5 fit in the 6 allowed below.
        Time.timeScale = 0f;
        host.Run(20f);
        Assert.False(volume.gameObject.activeSelf);
        Time.timeScale = 1f;
        Assert.True(host.RunUntil(() => volume.gameObject.activeSelf, 6f));

        // Armed again: it pays again.
        int before = Prefs.GetInt(StoreKeys.TotalCoins);
        driver.transform.position = volume.transform.position;
        host.Step(3);
        Assert.Equal(before + 10, Prefs.GetInt(StoreKeys.TotalCoins));
    }

    [Fact]
    public void Something_that_is_not_the_bus_does_nothing()
    {
        var (host, _) = OpenFreeDriving();
        int coins = Prefs.GetInt(StoreKeys.TotalCoins);
        var (volume, driver) = Volume(false, true, false);
        // Volume hands out a driver with the player tag, so it is replaced before the first step.
        // Everything else matches a paying contact, which leaves the tag as the only reason for
        // nothing to happen.
        driver.tag = "Untagged";
        host.Step(1);
        driver.transform.position = volume.transform.position;
        host.Step(3);
        Assert.True(volume.gameObject.activeSelf);
        Assert.Equal(coins, Prefs.GetInt(StoreKeys.TotalCoins));
    }

    [Fact]
    public void Free_driving_has_coin_and_video_volumes_the_bus_can_collect()
    {
        var (host, gm) = OpenFreeDriving();
        var volumes = gm.freeModeObj!.GetComponentsInChildren<PlayerTrigger>();
        Assert.True(volumes.Count(v => v.coins) >= 12);
        Assert.Contains(volumes, v => v.video);
        Assert.Equal("Player", gm.activePlayer!.tag);

        // Put the bus into the first coin volume.
        int before = Prefs.GetInt(StoreKeys.TotalCoins);
        var coin = volumes.First(v => v.coins);
        var body = gm.activePlayer.GetComponent<Rigidbody>()!;
        // Stops physics from moving the bus away from the coin volume during the three steps.
        body.isKinematic = true;
        gm.activePlayer.transform.position = coin.transform.position;
        host.Step(3);
        Assert.Equal(before + 10, Prefs.GetInt(StoreKeys.TotalCoins));
    }
}
