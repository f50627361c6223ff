using System.Diagnostics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Level;
using Busline.Game.Scenes;
using Busline.Game.Scenes.Level;
using Busline.Game.State;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Level;

/// <summary>The real level scene, built from the game's content.</summary>
public sealed class LevelSceneTests
{
    /// <summary>
    /// Order matters: EnsureLongLived has to run before GameStat.instance is used, and the
    /// selection has to be written before the load, because level set up reads it. Three frames
    /// then run before the test looks at the scene.
    /// </summary>
    private static (HeadlessHost host, GameManager gm) Open(int mode, int level, int bus)
    {
        var host = new HeadlessHost();
        // The level flows here run without ads (the ad network refuses to start); ads have their own tests.
        Busline.Game.State.LaunchOptions.AdsConfig = "init=fail";
        SceneList.RegisterAll();
        StartupScene.EnsureLongLived();
        var stat = GameStat.instance!;
        stat.modeId = mode;
        stat.levelId = level;
        stat.busId = bus;
        SceneManager.LoadSceneImmediate(SceneList.Level);
        host.Step(3);
        return (host, GameManager.instance!);
    }

    [Theory]
    [InlineData(LevelRules.City, 4, 0)]
    [InlineData(LevelRules.OffRoad, 0, 4)]
    [InlineData(LevelRules.FreeDriving, 0, 2)]
    public void Each_mode_builds_its_area_and_a_drivable_bus_with_its_record(int mode, int level, int bus)
    {
        // The time is only logged at the end; no limit is asserted, so a slow machine does not
        // fail the test.
        var watch = Stopwatch.StartNew();
        var (host, gm) = Open(mode, level, bus);
        watch.Stop();

        Assert.Empty(Log.Exceptions);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(LevelPlacesCount, gm.city!.childCount);
        Assert.Equal(LevelPlacesCount, gm.offRoad!.childCount);
        Assert.Equal(5, gm.players.Length);
        Assert.True(gm.env!.activeSelf);

        var busObj = gm.activePlayer!;
        var script = busObj.GetComponent<GeneralBusScript>()!;
        Assert.NotNull(script.speedText);
        Assert.NotNull(script.path);
        Assert.NotNull(script.reversePath);
        // At the start the bus is waiting to pick up: the pick trigger is on, while the drop
        // trigger, cut-scene camera and water spray are off.
        Assert.True(script.pickTrigger!.activeSelf);
        Assert.False(script.dropTrigger!.activeSelf);
        Assert.False(script.cutSceneCam!.activeSelf);
        Assert.False(script.waterParticles!.activeSelf);
        // The vehicle kit must drive the very bus the controller spawned, and the dashboard must
        // show that bus's speed text, hence the reference checks.
        Assert.Same(busObj.GetComponent<VehicleController>(), VehicleSceneManager.activePlayerVehicle);
        Assert.Same(script.speedText, gm.vehicleCanvas!.GetComponent<VehicleDashboard>()!.speedText);
        Assert.True(gm.vehicleCamera!.activeSelf);
        Assert.True(gm.mapCanvas!.activeSelf);

        if (mode == LevelRules.FreeDriving)
        {
            Assert.True(gm.freeModeObj!.activeSelf);
            // The bus settles onto its springs (and may roll a little on a slope) in the first frames.
            Assert.Contains(gm.playerPosFreeMode, p => Flat(p.position - busObj.transform.position).Length() < 1.5f);
        }
        else
        {
            var set = mode == LevelRules.City ? gm.city : gm.offRoad;
            // Exactly one level of the chosen set may be on, the selected one.
            Assert.Equal(new[] { level }, LevelFixture.ActiveChildren(set));
            Assert.NotNull(gm.activeLevel!.drop);
            Assert.False(gm.activeLevel.drop!.activeSelf);
        }
        Log.Info($"level scene built and running in {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Number of levels expected in the city set and in the off-road set alike.
    /// </summary>
    private const int LevelPlacesCount = 15;

    /// <summary>
    /// Drops the height, so a bus sinking onto its springs does not count as having left its start
    /// point.
    /// </summary>
    private static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Driving_a_while_and_pausing_through_the_pause_button_works_without_errors()
    {
        var (host, gm) = Open(LevelRules.City, 0, 0);
        // Two seconds of throttle let physics, path and HUD code run before the log is checked at
        // the end.
        VirtualInputPressFor(host, Busline.Engine.Input.Key.W, 2f);
        Assert.True(UiQuery.ClickWidget("Pause"));
        // A click is handled in frames, which go on while time is frozen; that is also how the
        // Resume click below gets through.
        host.Step(2);
        Assert.True(gm.IsPaused);
        Assert.True(gm.pausePanel!.activeSelf);
        Assert.True(UiQuery.ClickWidget("Resume"));
        host.Step(2);
        Assert.False(gm.IsPaused);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Escape_pauses_while_driving_and_carries_on_from_the_pause_panel()
    {
        var (host, gm) = Open(LevelRules.OffRoad, 1, 1);
        Tap(host, Busline.Engine.Input.Key.Escape);
        Assert.True(gm.IsPaused);
        Assert.True(gm.pausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // The same key works as a toggle: with the pause panel open it resumes instead of pausing
        // again.
        Tap(host, Busline.Engine.Input.Key.Escape);
        Assert.False(gm.IsPaused);
        Assert.False(gm.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Ends the level so that the next Escape meets the complete panel with the bus switched
        // off.
        gm.GameOverAction(true, 0f);
        host.Step(2);
        Assert.False(gm.activePlayer!.activeSelf);
        Tap(host, Busline.Engine.Input.Key.Escape); // the level is over: nothing to pause
        Assert.False(gm.IsPaused);
        Assert.True(gm.completePanel!.activeSelf);
    }

    [Fact]
    public void Driving_keys_never_press_the_hud_buttons_or_the_video_offer()
    {
        var (host, gm) = Open(LevelRules.FreeDriving, 0, 0);
        gm.watchVideo!.SetActive(true);
        // Arrows could move a selection and Enter could then press it. The sequence tries this in
        // two directions, with the video offer open as an extra target, and the gamepad's A button
        // follows.
        foreach (var key in new[] { Busline.Engine.Input.Key.Down, Busline.Engine.Input.Key.Right, Busline.Engine.Input.Key.Enter,
                     Busline.Engine.Input.Key.Up, Busline.Engine.Input.Key.Left, Busline.Engine.Input.Key.Enter })
            Tap(host, key);
        Busline.Engine.Input.VirtualInput.PressButton(Busline.Engine.Input.GamepadButton.A);
        host.Step(2);
        Busline.Engine.Input.VirtualInput.ReleaseButton(Busline.Engine.Input.GamepadButton.A);
        host.Step(2);
        Assert.False(gm.IsPaused);
        Assert.False(gm.pausePanel!.activeSelf);
        Assert.True(gm.watchVideo.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Finishing_a_level_counts_the_reward_on_the_panel_and_next_opens_the_following_level()
    {
        var (host, gm) = Open(LevelRules.City, 0, 0);
        gm.GameOverAction(true, 0f);
        // Four seconds cover the opening of the panel and both counts; the total ends on 210
        // because its steps of 15 pass the stored 200.
        host.Run(4f);
        Assert.True(UiQuery.IsVisible(gm.completePanel!));
        Assert.Equal("200", gm.rewardText!.text);
        Assert.Equal("210", gm.totalRewardText!.text);
        Assert.Equal(1, Busline.Engine.Store.Prefs.GetInt(StoreKeys.TotalLevels));
        Assert.Equal(200, Busline.Engine.Store.Prefs.GetInt(StoreKeys.TotalCoins));

        Assert.True(UiQuery.ClickWidget("Next"));
        // The old controller stays in place until the new scene is up, so the test waits for a
        // different instance before reading the next level.
        Assert.True(host.RunUntil(() => GameManager.instance != null && GameManager.instance != gm, 3f));
        host.Step(2);
        var next = GameManager.instance!;
        Assert.Equal(1, GameStat.instance!.levelId);
        Assert.Equal("Level: 2", next.levelCounter!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.True(next.activePlayer!.activeSelf);
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_drive_and_regaining_it_does_not_resume()
    {
        var (host, gm) = Open(LevelRules.City, 0, 0);
        GameLoop.NotifyAppPause(true);
        host.Step();
        Assert.True(gm.IsPaused);
        GameLoop.NotifyAppPause(false);
        host.Step();
        // Getting the focus back must not set the bus moving by itself; the player has to resume.
        Assert.True(gm.IsPaused);
        Assert.True(gm.pausePanel!.activeSelf);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and up,
    /// and a second tap counts as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Busline.Engine.Input.Key key)
    {
        Busline.Engine.Input.VirtualInput.Press(key);
        host.Step();
        Busline.Engine.Input.VirtualInput.Release(key);
        host.Step();
    }

    /// <summary>
    /// Holds the key for the whole span. No frame runs after the release, so the game first notices
    /// it on the caller's next step.
    /// </summary>
    private static void VirtualInputPressFor(HeadlessHost host, Busline.Engine.Input.Key key, float seconds)
    {
        Busline.Engine.Input.VirtualInput.Press(key);
        host.Run(seconds);
        Busline.Engine.Input.VirtualInput.Release(key);
    }
}
