/*
 * Checks what the game keeps between launches and scenes: first-run defaults, the GameStat
 * selection record, the coin label and the names of the bus keys. The preference tests go through
 * LaunchWith, which seeds a RecordingStore, puts it behind Prefs and adds GamePreferences, so that
 * the recorded writes are those of the launch alone. The record and label tests use a plain host
 * and step it, because scene loads and the label's timer need frames to pass.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Scenes;
using Busline.Game.State;

namespace Busline.Tests.State;

public sealed class StoredProgressTests
{
    /// <summary>
    /// The order matters, since the fresh-install test compares it with the order of the writes. So
    /// do the literal types: values are compared boxed, and 1 does not equal 1f.
    /// </summary>
    private static readonly (string Key, object Value)[] Defaults =
    {
        ("FirstTimeLoaded", 1), ("Tutor", 0), ("MusicPrefs", 0.2f), ("SFXPrefs", 0.8f), ("Control", 0),
        ("TotalLevels", 0), ("TotalLevelsOffRoad", 0), ("Bus001", 1), ("Bus002", 0), ("Bus003", 0),
        ("Bus004", 0), ("Bus005", 0), ("CurrentBus", 0),
    };

    /// <summary>
    /// The order is essential: a new host replaces the store behind Prefs, so it comes first.
    /// Seeding goes through Set and is recorded too, hence the Clear before GamePreferences is
    /// added.
    /// </summary>
    private static RecordingStore LaunchWith(params (string Key, object Value)[] stored)
    {
        new HeadlessHost();
        var store = new RecordingStore();
        foreach (var (key, value) in stored)
        {
            // Takes floats and ints only; a boxed value of another type fails the cast.
            store.Set(key, value is float f ? StoreValue.FromFloat(f) : StoreValue.FromInt((int)value));
        }
        store.Writes.Clear();
        Prefs.Use(store);
        new GameObject("Prefs").AddComponent<GamePreferences>();
        return store;
    }

    private static Dictionary<string, object> Contents() =>
        Prefs.AllEntries().ToDictionary(e => e.Key, e => e.Value.Boxed);

    [Fact]
    public void A_fresh_install_gets_the_defaults_in_order_in_one_batch_and_no_coin_balance()
    {
        var store = LaunchWith();

        Assert.Equal(Defaults.Select(d => (d.Key, d.Value)), store.Writes.Select(w => (w.Key, w.Value.Boxed)));
        Assert.All(store.Writes, w => Assert.True(w.InBatch, w.Key));
        Assert.False(Prefs.HasKey("TotalCoins"));
        // A missing balance also reads as 0, so HasKey above is what shows that nothing was
        // stored.
        Assert.Equal(0, Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_later_launch_writes_nothing_even_after_the_player_changed_settings()
    {
        // Tutor, Bus002 and others are left out on purpose of the check: with the flag at 1, even
        // missing keys are not filled in.
        var store = LaunchWith(("FirstTimeLoaded", 1), ("MusicPrefs", 0.55f), ("Control", 2), ("CurrentBus", 3),
            ("Bus001", 1), ("TotalLevels", 9));

        Assert.Empty(store.Writes);
        Assert.Equal(0.55f, Prefs.GetFloat("MusicPrefs"));
        Assert.Equal(2, Prefs.GetInt("Control"));
    }

    [Fact]
    public void An_unset_first_run_flag_rewrites_the_listed_keys_and_keeps_coins_and_unlisted_keys()
    {
        LaunchWith(("FirstTimeLoaded", 0), ("TotalCoins", 750), ("TotalLevels", 9), ("Bus003", 1),
            ("MusicPrefs", 1f), ("Dayz", 4), ("FirestTimeCheckReward", 3));

        // Listed keys fall back to their defaults, so TotalLevels goes from 9 to 0, Bus003 from 1
        // to 0 and MusicPrefs from 1 to 0.2. Keys outside the list keep what was stored.
        var expected = Defaults.ToDictionary(d => d.Key, d => d.Value);
        expected["TotalCoins"] = 750;
        expected["Dayz"] = 4;
        expected["FirestTimeCheckReward"] = 3;
        Assert.Equal(expected.OrderBy(e => e.Key), Contents().OrderBy(e => e.Key));
    }

    [Fact]
    public void A_second_selection_record_destroys_itself_and_the_first_keeps_its_values_across_scenes()
    {
        var host = new HeadlessHost();
        SceneManager.Register(0, "A", _ => new GameObject("Record A").AddComponent<GameStat>());
        SceneManager.Register(1, "B", _ => new GameObject("Record B").AddComponent<GameStat>());
        SceneManager.LoadSceneImmediate(0);
        var first = GameStat.instance!;
        first.levelId = 7;
        first.busId = 3;
        first.modeId = 1;

        // LoadScene takes effect as frames run, unlike LoadSceneImmediate, so the host is stepped
        // before looking for the duplicate.
        SceneManager.LoadScene(1);
        host.Step(2);

        Assert.Same(first, GameStat.instance);
        Assert.Equal((7, 3, 1), (first.levelId, first.busId, first.modeId));
        Assert.Single(GameObject.FindObjectsOfType<GameStat>());
        Assert.Null(GameObject.Find("Record B"));
        Assert.NotNull(GameObject.Find("Record A"));
    }

    [Fact]
    public void A_destroyed_record_is_no_instance_and_a_new_one_claims_its_place()
    {
        var host = new HeadlessHost();
        var first = new GameObject("A").AddComponent<GameStat>();
        GameObject.Destroy(first.gameObject);
        // Checked before the step: the instance must read as null as soon as Destroy is called,
        // not a frame later.
        Assert.Null(GameStat.instance);
        host.Step();

        var second = new GameObject("B").AddComponent<GameStat>();
        Assert.Same(second, GameStat.instance);
        Assert.Equal((0, 0, 0), (second.levelId, second.busId, second.modeId));
    }

    [Fact]
    public void The_start_up_scene_writes_the_defaults_and_holds_the_record_that_outlives_it()
    {
        var host = new HeadlessHost();
        SceneList.RegisterAll();
        SceneManager.LoadSceneImmediate(SceneList.Startup);

        Assert.Equal(1, Prefs.GetInt("FirstTimeLoaded"));
        var record = GameStat.instance;
        Assert.NotNull(record);

        SceneManager.LoadScene(SceneList.Level);
        host.Step(2);
        Assert.Equal(SceneList.Level, SceneManager.GetActiveScene().buildIndex);
        // The record was made by the start-up scene, so finding the same object here shows that it
        // survived the scene change.
        Assert.Same(record, GameStat.instance);
    }

    [Fact]
    public void The_coin_label_shows_the_balance_at_once_then_within_a_second_and_not_while_paused()
    {
        var host = new HeadlessHost();
        Prefs.SetInt("TotalCoins", 1234567);
        var go = new GameObject("Coins");
        var text = go.AddComponent<Text>();
        go.AddComponent<UpdateCoins>();
        host.Step();
        Assert.Equal("1234567", text.text); // decimal, no separators

        Prefs.SetInt("TotalCoins", 40);
        host.Run(0.5f);
        Assert.Equal("1234567", text.text); // not at once
        // 0.5 + 0.55 = 1.05 seconds since the change, just past the one-second refresh.
        host.Run(0.55f);
        Assert.Equal("40", text.text);     // within a second

        Time.timeScale = 0f;
        Prefs.SetInt("TotalCoins", 90);
        host.Run(3f);
        Assert.Equal("40", text.text);     // the timer stands still while paused
        Time.timeScale = 1f;
        host.Run(1.02f);
        Assert.Equal("90", text.text);
    }

    [Fact]
    public void A_fresh_install_shows_no_coins()
    {
        var host = new HeadlessHost();
        GamePreferences.WriteFirstRunDefaults();
        var go = new GameObject("Coins");
        var text = go.AddComponent<Text>();
        go.AddComponent<UpdateCoins>();
        host.Step();
        Assert.Equal("0", text.text);
    }

    /// <summary>
    /// The index counts from 0 and the key names from 1, so index 1 gives Bus002 and 2ndBusPref. A
    /// null in the third column means that the bus has no video key and asking for one must throw.
    /// </summary>
    [Theory]
    [InlineData(0, "Bus001", null)]
    [InlineData(1, "Bus002", "2ndBusPref")]
    [InlineData(4, "Bus005", "5thBusPref")]
    public void Bus_keys_follow_the_bus_index(int bus, string owned, string? videos)
    {
        Assert.Equal(owned, StoreKeys.BusOwned(bus));
        if (videos == null) Assert.Throws<ArgumentOutOfRangeException>(() => StoreKeys.BusVideos(bus));
        else Assert.Equal(videos, StoreKeys.BusVideos(bus));
    }
}
