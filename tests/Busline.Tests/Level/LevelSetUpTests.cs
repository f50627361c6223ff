/*
 * Checks the state a level is in right after loading, and the controller services used from then
 * on: volume sliders, scene loading, control schemes and the single-instance rule. Tests open a
 * LevelFixture, whose Open has already run the first frame, and compare the controller's fields
 * with the fixture's known objects and start positions. Anything set up is meant to read, such as
 * stored volumes, the random seed or a frozen time scale, is put in place through beforeLoad.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Level;
using Busline.Game.State;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Level;

public sealed class LevelSetUpTests
{
    /// <summary>
    /// Relies on the label being the first child of the counter object.
    /// </summary>
    private static string Label(GameManager gm) => gm.levelCounter!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(LevelRules.City, 4, 0, "Level: 5")]
    [InlineData(LevelRules.City, 0, 2, "Level: 1")]
    [InlineData(LevelRules.OffRoad, 14, 4, "Level: 15")]
    public void A_mission_level_switches_on_only_its_level_and_puts_the_chosen_bus_at_its_start(int mode, int level, int bus, string label)
    {
        var f = LevelFixture.Open(mode, level, bus);
        var gm = f.Gm;
        var chosen = mode == LevelRules.City ? f.City : f.OffRoad;
        var other = mode == LevelRules.City ? f.OffRoad : f.City;

        Assert.Equal(label, Label(gm));
        Assert.Same(chosen, gm.levels);
        Assert.True(chosen.gameObject.activeSelf);
        Assert.Equal(new[] { level }, LevelFixture.ActiveChildren(chosen));
        Assert.False(other.gameObject.activeSelf);          // left as the scene had it
        Assert.False(gm.freeModeObj!.activeSelf);
        // The controller must hold the LevelStat of the selected child, since the start position
        // and rotation checked below come from it.
        Assert.Same(chosen.GetChild(level).gameObject.GetComponent<LevelStat>(), gm.activeLevel);

        var busObj = gm.activePlayer!;
        Assert.Equal("Bus" + bus, busObj.name);
        // One instance means that the chosen bus was spawned once and not a second time during the
        // first frame.
        Assert.Equal(1, gm.players[bus].InstanceCount);
        Assert.Equal(LevelFixture.StartOf(mode, level), busObj.transform.position);
        Assert.Equal(gm.activeLevel!.playerStartPos!.rotation, busObj.transform.rotation);
        Assert.True(gm.vehicleCamera!.activeSelf);
        // The camera is placed at the start as well, so it does not have to travel there from
        // where the scene left it.
        Assert.Equal(LevelFixture.StartOf(mode, level), gm.vehicleCamera.transform.position);
        Assert.True(gm.env!.activeSelf);
        Assert.True(gm.mapCanvas!.activeSelf);
    }

    [Fact]
    public void Free_driving_shows_free_mode_and_leaves_the_level_sets_alone()
    {
        var f = LevelFixture.Open(LevelRules.FreeDriving, 0, 1);
        var gm = f.Gm;
        Assert.Equal("Free Mode", Label(gm));
        Assert.True(gm.freeModeObj!.activeSelf);
        Assert.Null(gm.levels);
        Assert.Null(gm.activeLevel);
        Assert.False(f.City.gameObject.activeSelf);
        Assert.False(f.OffRoad.gameObject.activeSelf);
        // Position and rotation have to match the same start point; the position of one with the
        // heading of another fails.
        Assert.Contains(gm.playerPosFreeMode, p => p.position == gm.activePlayer!.transform.position
            && p.rotation == gm.activePlayer.transform.rotation);
    }

    [Fact]
    public void Free_driving_uses_every_start_point_over_many_seeds_and_the_only_one_when_there_is_one()
    {
        // Exact vectors work as set keys because the bus takes over the start position unchanged.
        var used = new HashSet<Vector3>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // Seeding inside beforeLoad puts it after the fixture's own preparation and right
            // before the load in which the start is picked, so each seed gives a repeatable
            // choice.
            var f = LevelFixture.Open(LevelRules.FreeDriving, 0, beforeLoad: () => GameRandom.Reseed(seed));
            used.Add(f.Gm.activePlayer!.transform.position);
        }
        // Three distinct positions over 40 seeds mean that no start is out of reach, the first and
        // last included, and that the bus appears nowhere else.
        Assert.Equal(3, used.Count);

        for (int seed = 1; seed <= 5; seed++)
        {
            // With a single start the pick has to be index 0 whatever the seed; an index past the
            // end would fail here.
            var f = LevelFixture.Open(LevelRules.FreeDriving, 0, freeStarts: 1, beforeLoad: () => GameRandom.Reseed(seed));
            Assert.Equal(f.Gm.playerPosFreeMode[0].position, f.Gm.activePlayer!.transform.position);
        }
    }

    [Fact]
    public void Entering_from_a_paused_level_starts_unpaused()
    {
        // A restart from the pause panel arrives with time still frozen, so set up itself has to
        // bring the scale back to 1.
        var f = LevelFixture.Open(LevelRules.City, 0, beforeLoad: () => Time.timeScale = 0f);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(f.Gm);
    }

    [Fact]
    public void Volume_sliders_take_the_stored_volumes()
    {
        var f = LevelFixture.Open(LevelRules.City, 0, beforeLoad: () =>
        {
            Prefs.SetFloat(StoreKeys.MusicPrefs, 0.2f);
            Prefs.SetFloat(StoreKeys.SFXPrefs, 0.8f);
        });
        Assert.Equal(0.2f, f.Gm.musicSlider!.value, 4);
        Assert.Equal(0.8f, f.Gm.sfxSlider!.value, 4);
    }

    [Fact]
    public void Loading_a_scene_shows_the_bar_climbing_to_full_then_switches()
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        var gm = f.Gm;
        var seen = new List<(float bar, string text)>();
        gm.LoadScene(LevelRules.MenuScene);
        Assert.True(gm.loadingPanel!.activeSelf);
        // The cap of 40 frames ends the loop if the scene does not switch, and the assertion after
        // it then reports the failure.
        for (int i = 0; i < 40 && f.SceneIndex != LevelRules.MenuScene; i++)
        {
            // Sampled before the step, so the last entry is what the player saw in the final frame
            // before the switch.
            seen.Add((gm.loadingSlider!.value, gm.loadingText!.text));
            f.Host.Step();
        }

        Assert.Equal(LevelRules.MenuScene, f.SceneIndex);
        // Requires an intermediate value, so a bar that jumped straight from empty to full would
        // fail.
        Assert.Contains(seen, s => MathF.Abs(s.bar - 0.5f) < 1e-4f && s.text == "50%");
        Assert.Equal(1f, seen[^1].bar, 4);
        Assert.Equal("100%", seen[^1].text);
        // Equal neighbours are allowed, since progress may stand still for a frame; going
        // backwards is not.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].bar >= seen[i - 1].bar);
        Assert.All(seen, s => Assert.DoesNotContain(".", s.text));
    }

    /// <summary>
    /// The numbering differs from the vehicle kit's for two schemes: LevelRules maps 1 to kit mode
    /// 2 and 2 to kit mode 1, so the named constants are compared here.
    /// </summary>
    [Theory]
    [InlineData(0, VehicleSceneManager.Buttons)]
    [InlineData(1, VehicleSceneManager.SteeringWheel)]
    [InlineData(2, VehicleSceneManager.Tilt)]
    [InlineData(3, VehicleSceneManager.Tilt)]   // unknown schemes leave the last mode
    [InlineData(-1, VehicleSceneManager.Tilt)]
    public void Control_schemes_switch_the_vehicle_kit_mode(int scheme, int mode)
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        // Sets a known mode first. The kit's mode is static, and the rows with unknown schemes can
        // show that nothing changed only from a defined starting point.
        f.Gm.SetMobileController(2);
        f.Gm.SetMobileController(scheme);
        Assert.Equal(mode, VehicleSceneManager.mobileControlMode);
    }

    [Fact]
    public void A_second_controller_in_the_scene_removes_itself()
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        var first = f.Gm;
        var extra = new GameObject("Second GameManager").AddComponent<GameManager>();
        // The check follows a full frame, which leaves time for the extra controller's removal to
        // take effect. The first controller must still be the registered instance.
        f.Host.Step();
        Assert.Same(first, GameManager.instance);
        Assert.False(extra.IsAlive);
    }
}
