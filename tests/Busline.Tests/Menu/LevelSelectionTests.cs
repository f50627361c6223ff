/*
 * Tests the level list: how stored progress is turned into cleared, open and locked buttons, and
 * what selecting and starting a level does. Fixture seeds mode, progress and guidance first and
 * activates the screen last, because the list is built from those values on activation. The list
 * addresses a button's parts by child position, so the helpers read them by the same indexes.
 * Progress is the zero-based index of the furthest open level: those below it are cleared and
 * those above it locked.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Menu;

namespace Busline.Tests.Menu;

public sealed class LevelSelectionTests
{
    /// <summary>The level list with fifteen buttons of seven children each, as the screen builds them.</summary>
    private sealed class Fixture
    {
        public readonly MenuTestWorld World = new();
        public readonly LevelSelection Levels;
        public readonly GameObject Screen, Tuto;
        public readonly ScrollRect Scroll;

        public Fixture(int mode, int progress, int guidance = 0)
        {
            World.Stat.modeId = mode;
            // Each mode keeps its own progress under its own key, so the value must go where the
            // chosen mode will look for it.
            Prefs.SetInt(mode == 1 ? "TotalLevelsOffRoad" : "TotalLevels", progress);
            Prefs.SetInt("FirestTimeCheckReward", guidance);
            Screen = MenuTestWorld.Inactive("LevelSelection");
            Levels = Screen.AddComponent<LevelSelection>();
            var list = new GameObject("Levels", Screen.transform);
            for (int i = 0; i < 15; i++)
            {
                var b = new GameObject("Level" + (i + 1), list.transform);
                b.AddComponent<RectTransform>();
                b.AddComponent<Button>();
                // The order and number of children are a contract with LevelSelection, which finds
                // them by index; moving one would change which part is switched or written.
                for (int c = 0; c < 7; c++)
                {
                    var child = new GameObject("Child" + c, b.transform);
                    // Child 3 holds the level number and child 5 the status word.
                    if (c == 3 || c == 5)
                    {
                        child.AddComponent<RectTransform>();
                        child.AddComponent<Text>();
                    }
                }
            }
            var scrollObject = new GameObject("Scroll", Screen.transform);
            scrollObject.AddComponent<RectTransform>();
            Scroll = scrollObject.AddComponent<ScrollRect>();
            Tuto = MenuTestWorld.Inactive("Tuto");
            Levels.levels = list;
            Levels.tuto = Tuto;
            Levels.scrollRect = Scroll;
            // Scroll targets per level, evenly spaced from 1 at the top for level 0 down to 0 at
            // the bottom for level 14.
            Levels.value = Enumerable.Range(0, 15).Select(i => 1f - i / 14f).ToArray();
            // Activation builds the list, so it must follow the assignments above.
            Screen.SetActive(true);
            World.ClearEffects();
        }

        public GameObject Button(int i) => Levels.levels!.transform.GetChild(i).gameObject;
        /// <summary>
        /// Child 0 is on for open levels, child 1 for locked ones, child 2 for the highlighted one,
        /// and child 6 for levels not yet cleared.
        /// </summary>
        public bool Shows(int level, int child) => Button(level).transform.GetChild(child).gameObject.activeSelf;
        public string Status(int level) => Button(level).transform.GetChild(5).gameObject.GetComponent<Text>()!.text;
        public string Number(int level) => Button(level).transform.GetChild(3).gameObject.GetComponent<Text>()!.text;
        public bool Pressable(int level) => Button(level).GetComponent<Button>()!.interactable;
        public float Scale(int level) => Button(level).transform.localScale.X;
    }

    [Fact]
    public void A_fresh_install_offers_only_level_one_enlarged_and_highlighted()
    {
        var f = new Fixture(mode: 0, progress: 0);
        Assert.Equal("Unlocked", f.Status(0));
        Assert.Equal(1.2f, f.Scale(0));
        Assert.True(f.Shows(0, 2));
        Assert.True(f.Pressable(0));
        Assert.Equal(0, f.World.Stat.levelId);
        for (int i = 1; i < 15; i++)
        {
            Assert.Equal("Locked", f.Status(i));
            Assert.False(f.Pressable(i));
            Assert.True(f.Shows(i, 1));
            Assert.False(f.Shows(i, 0));
            Assert.True(f.Shows(i, 6));
            Assert.Equal(1f, f.Scale(i));
            // The label counts from 1 while the index counts from 0.
            Assert.Equal((i + 1).ToString(), f.Number(i));
        }
    }

    /// <summary>
    /// The second row puts the current level at the last index, where no locked level remains.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 14)]
    public void Progress_shows_cleared_levels_the_current_one_and_the_locked_rest(int mode, int progress)
    {
        var f = new Fixture(mode, progress);
        for (int i = 0; i < 15; i++)
        {
            // With progress 4, levels 0 to 3 are clear, 4 is unlocked and 5 to 14 are locked.
            string expected = i < progress ? "Clear" : i == progress ? "Unlocked" : "Locked";
            Assert.Equal(expected, f.Status(i));
            Assert.Equal(i <= progress, f.Pressable(i));
            Assert.Equal(i <= progress, f.Shows(i, 0));
            Assert.Equal(i >= progress, f.Shows(i, 6));
            Assert.Equal(i == progress, f.Shows(i, 2));
            Assert.Equal(i == progress ? 1.2f : 1f, f.Scale(i));
        }
        Assert.Equal(progress, f.World.Stat.levelId);
    }

    /// <summary>
    /// Selecting moves the scale and the highlight but not the progress, so level 4 goes back to
    /// normal size and still reads as unlocked.
    /// </summary>
    [Fact]
    public void Selecting_a_cleared_level_marks_it_selected_and_leaves_the_current_one_unlocked()
    {
        var f = new Fixture(mode: 1, progress: 4);
        f.Levels.LoadLevel(1);
        Assert.Equal(1, f.World.Stat.levelId);
        Assert.Equal("Selected", f.Status(1));
        Assert.Equal(1.2f, f.Scale(1));
        Assert.True(f.Shows(1, 2));
        Assert.Equal("Unlocked", f.Status(4));
        Assert.Equal(1f, f.Scale(4));
        Assert.False(f.Shows(4, 2));
        Assert.True(f.Shows(4, 6));
        Assert.Equal("Clear", f.Status(0));
        Assert.Equal(new[] { "sfx1" }, f.World.Effects);

        // Moving the selection on must restore the status level 1 had earned, not leave it as
        // selected or turn it into unlocked.
        f.Levels.LoadLevel(4);
        Assert.Equal("Selected", f.Status(4));
        Assert.Equal("Clear", f.Status(1));
    }

    [Fact]
    public void The_level_tutorial_shows_on_the_first_selection_after_the_garage_tutorial_only()
    {
        // Guidance 2 is the step the garage tutorial leaves behind; the first selection raises it
        // to 3, so the second one finds nothing to show.
        var f = new Fixture(mode: 0, progress: 2, guidance: 2);
        f.Levels.LoadLevel(0);
        Assert.True(f.Tuto.activeSelf);
        Assert.Equal(3, Prefs.GetInt("FirestTimeCheckReward"));
        f.Tuto.SetActive(false);
        f.Levels.LoadLevel(1);
        Assert.False(f.Tuto.activeSelf);
    }

    [Theory]
    [InlineData(1, 2, "OffroadSelectLevel3")]
    [InlineData(0, 0, "CitySelectLevel1")]
    public void Start_reports_the_level_and_asks_the_menu_to_load_the_level_scene(int mode, int level, string eventName)
    {
        var f = new Fixture(mode, progress: 5);
        // The menu is not handed to the level list, so LoadScene has to reach it by itself.
        var menu = new GameObject("Menu").AddComponent<MenuHandler>();
        menu.loadingScreen = MenuTestWorld.Inactive("Loading");
        f.Levels.LoadLevel(level);
        // Forgets the click made by selecting the level, so that only the sounds and events of
        // starting it are compared.
        f.World.ClearEffects();
        f.Levels.LoadScene();
        // Event names count levels from 1 and carry the mode, so off-road index 2 is reported as
        // OffroadSelectLevel3.
        Assert.Equal(new[] { eventName }, f.World.Events);
        Assert.Equal(new[] { "sfx2" }, f.World.Effects);
        Assert.True(menu.loadingScreen.activeSelf);
    }

    [Fact]
    public void Opening_eases_the_list_to_the_current_level_within_about_a_second()
    {
        var f = new Fixture(mode: 0, progress: 14);
        // Puts the list at the top, the far end from level 14, whose target is 0.
        f.Scroll.verticalNormalizedPosition = 1f;
        f.World.Host.Step(6);
        float early = f.Scroll.verticalNormalizedPosition;
        // After six steps the list must have left the top without having arrived, which rules out
        // both a jump and a stalled movement.
        Assert.InRange(early, 0.05f, 0.8f);
        f.World.Host.Run(1.2f);
        Assert.InRange(f.Scroll.verticalNormalizedPosition, 0f, 0.01f);
    }

    [Fact]
    public void Reopening_rebuilds_from_the_store()
    {
        var f = new Fixture(mode: 0, progress: 0);
        // Hiding and showing the same object must read the progress again; a list built only once
        // would still show level 0 as current.
        f.Screen.SetActive(false);
        Prefs.SetInt("TotalLevels", 1);
        f.Screen.SetActive(true);
        Assert.Equal("Clear", f.Status(0));
        Assert.Equal("Unlocked", f.Status(1));
        // The enlargement from the first opening must be undone now that level 0 is no longer the
        // current one.
        Assert.Equal(1f, f.Scale(0));
    }
}
