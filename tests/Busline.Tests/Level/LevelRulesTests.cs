using Busline.Game.Level;

namespace Busline.Tests.Level;

public sealed class LevelRulesTests
{
    [Theory]
    [InlineData(0, 0, 1)]    // first level, first time
    [InlineData(13, 13, 14)] // the newest off-road level before the last
    [InlineData(14, 14, 14)] // the last level keeps the cap
    [InlineData(5, 2, 5)]    // a replay of an older level unlocks nothing
    [InlineData(3, 7, 3)]    // a level past the unlock (never offered) unlocks nothing
    public void Only_the_newest_level_unlocks_the_next_up_to_the_last(int unlocked, int played, int expected) =>
        Assert.Equal(expected, LevelRules.UnlockAfter(unlocked, played));

    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(0.3f, 0.3333f, "33%")]
    public void Loading_bar_and_text_follow_the_load_progress(float progress, float bar, string text)
    {
        float value = LevelRules.LoadingBar(progress);
        Assert.Equal(bar, value, 3);
        Assert.Equal(text, LevelRules.LoadingText(value));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]  // steering wheel
    [InlineData(2, 1)]  // tilt
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void Control_schemes_map_to_the_vehicle_kit_modes(int scheme, int kitMode) =>
        Assert.Equal(kitMode, LevelRules.KitControlMode(scheme));

    [Theory]
    [InlineData(LevelRules.City, 0, "City 1 — ")]
    [InlineData(LevelRules.OffRoad, 14, "Off-road 15 — ")]
    [InlineData(LevelRules.FreeDriving, 0, "Free driving")]
    public void Panels_name_the_level_in_play(int mode, int level, string start) =>
        Assert.StartsWith(start, LevelTitle.Describe(mode, level));
}
