/*
 * Exercises the string commands that the level's buttons send to GameManager, and the analytics
 * events that go with them. Each test opens a level through LevelFixture, calls ButtonActions or
 * one of the event methods directly, and reads back time scale, volume, panels and the fixture's
 * event list. Commands that load a scene only start the load, so those tests keep the old
 * controller and run frames until the scene or the instance has changed. Event lists are compared
 * whole, so an extra, missing or reordered event fails.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.UI;
using Busline.Game.Level;

namespace Busline.Tests.Level;

public sealed class LevelCommandTests
{
    /// <summary>
    /// Levels are indexed from zero while event names count from one, so city index 2 reports
    /// Level3. The free-driving name begins with a space, which is part of the expected string.
    /// </summary>
    [Theory]
    [InlineData(LevelRules.City, 2, "CityPauseLevel3")]
    [InlineData(LevelRules.OffRoad, 0, "OffroadPauseLevel1")]
    [InlineData(LevelRules.FreeDriving, 0, " FreePause1")]
    public void Pause_freezes_time_silences_hides_the_map_and_opens_the_panel(int mode, int level, string ev)
    {
        var f = LevelFixture.Open(mode, level);
        var gm = f.Gm;
        gm.ButtonActions("Pause");

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(gm.navigationCanvas!.activeSelf);
        Assert.False(gm.mapCanvas!.activeSelf);
        Assert.Equal(new[] { ev }, f.Events);
        Assert.True(gm.pausePanel!.activeSelf); // no ad available: at once
        Assert.True(gm.IsPaused);
    }

    [Fact]
    public void Resume_brings_back_time_sound_map_and_markers()
    {
        var f = LevelFixture.Open(LevelRules.City, 2);
        var gm = f.Gm;
        gm.ButtonActions("Pause");
        // Frames still run at time scale 0, so this shows that the pause survives several of them
        // before Resume undoes it.
        f.Host.Step(10);
        gm.ButtonActions("Resume");

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(gm.pausePanel!.activeSelf);
        Assert.True(gm.navigationCanvas!.activeSelf);
        Assert.True(gm.mapCanvas!.activeSelf);
        Assert.Equal(new[] { "CityPauseLevel3", "CityPauseResumeLevel3" }, f.Events);
    }

    /// <summary>
    /// The index goes up by one until the last level: off-road 6 becomes 7 and reports LvL8, while
    /// city 14 stays 14 and reports LvL15.
    /// </summary>
    [Theory]
    [InlineData(LevelRules.OffRoad, 6, 7, "OffroadCompleteNextLvL8")]
    [InlineData(LevelRules.City, 14, 14, "CityCompleteNextLvL15")] // the last level loads itself again
    public void Next_raises_the_level_and_reloads_the_level_scene(int mode, int level, int next, string ev)
    {
        var f = LevelFixture.Open(mode, level);
        var old = f.Gm;
        old.ButtonActions("Next");
        Assert.Equal(next, f.Stat.levelId);
        Assert.Equal(new[] { ev }, f.Events);

        // The old controller remains the instance until the load finishes, and the null test
        // rejects a moment with no controller at all. Waiting for a different object proves that
        // the scene was really rebuilt, even when the level index stays the same.
        Assert.True(f.Host.RunUntil(() => GameManager.instance != null && GameManager.instance != old, 2f));
        f.Host.Step();
        Assert.Equal(2, f.SceneIndex);
        // The counter label is the first child of levelCounter and shows the index plus one.
        Assert.Equal("Level: " + (next + 1), f.Gm.levelCounter!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Restart_from_the_pause_panel_gives_a_fresh_level_at_normal_speed_with_sound()
    {
        var f = LevelFixture.Open(LevelRules.City, 3);
        var old = f.Gm;
        old.ButtonActions("Pause");
        old.ButtonActions("Restart");
        Assert.Equal(1f, AudioListener.volume); // before the load starts
        // Time is still frozen here, yet the load goes through below, so loading must not depend
        // on scaled time. The new level's set up is what restores the speed.
        Assert.Equal(0f, Time.timeScale);       // left to the next level

        Assert.True(f.Host.RunUntil(() => GameManager.instance != null && GameManager.instance != old, 2f));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, f.Stat.levelId);
        Assert.False(f.Gm.IsPaused);
        Assert.Equal(new[] { "CityPauseLevel4" }, f.Events); // retrying sends nothing itself
    }

    [Fact]
    public void Menu_loads_the_menu_with_sound_on()
    {
        var f = LevelFixture.Open(LevelRules.OffRoad, 1);
        f.Gm.ButtonActions("Pause");
        f.Gm.ButtonActions("Menu");
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(f.Host.RunUntil(() => f.SceneIndex == LevelRules.MenuScene, 2f));
        // The menu scene holds just an empty root, so once the level is gone no controller may
        // remain registered.
        Assert.Null(GameManager.instance);
    }

    /// <summary>
    /// Commands match exactly, including case and trailing spaces; anything else must leave time,
    /// sound, events, panels and loading untouched.
    /// </summary>
    [Theory]
    [InlineData("horn")]
    [InlineData("pause")]
    [InlineData("")]
    [InlineData("Pause ")]
    public void Any_other_command_string_does_nothing(string command)
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        f.Gm.ButtonActions(command);
        f.Host.Step(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Empty(f.Events);
        Assert.False(f.Gm.pausePanel!.activeSelf);
        Assert.False(f.Gm.IsLoading);
    }

    /// <summary>
    /// Panel 0 is the pause panel and 1 the complete panel. Other numbers send no event, which the
    /// null names stand for.
    /// </summary>
    [Theory]
    [InlineData(0, "CityPauseRetryLvl1", "CityPauseHomeLvl1")]
    [InlineData(1, "CityCompleteRetryLvl1", "CityCompleteHomeLvL1")]
    [InlineData(2, null, null)]
    [InlineData(-1, null, null)]
    public void Retry_and_home_events_by_panel(int panel, string? retry, string? home)
    {
        var f = LevelFixture.Open(LevelRules.City, 0);
        f.Gm.ShowRestartEvent(panel);
        f.Gm.ShowHomeEvent(panel);
        var expected = new List<string>();
        if (retry != null) expected.Add(retry);
        if (home != null) expected.Add(home);
        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void Free_driving_events_use_their_own_names()
    {
        var f = LevelFixture.Open(LevelRules.FreeDriving, 0);
        f.Gm.ShowRestartEvent(0);
        f.Gm.ShowHomeEvent(1);
        f.Gm.ButtonActions("Pause");
        f.Gm.ButtonActions("Resume");
        // The two direct calls come first, then pause and resume. The mixed spelling and the
        // leading space are compared exactly, so tidying a name in the game breaks this test.
        Assert.Equal(new[] { "FreePauseRetry1", "FreeCompleteHomeLvL1", " FreePause1", "FreePauseResume1" }, f.Events);
    }
}
