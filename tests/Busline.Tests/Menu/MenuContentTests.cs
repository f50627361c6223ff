/*
 * Checks the menu's four JSON content files from two sides: the shipped set, read through
 * MenuContent.Default, and small in-memory sets handed to MenuContent.Load through a function from
 * file name to text. The shipped data is compared with the game rules it must agree with, namely
 * the daily coin payout, the level rewards and the bus fleet. The in-memory sets show that a
 * complete set loads and that one damaged file stops loading with a ContentException naming its
 * file and field.
 */
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Game.Menu;

namespace Busline.Tests.Menu;

public sealed class MenuContentTests
{
    /// <summary>
    /// A small set the loader accepts: fifteen scroll positions, four stat names, five buses and
    /// seven rewards. The broken cases copy it and replace one entry, so a new required field has
    /// to be added here too, or those cases fail on the wrong field.
    /// </summary>
    private static readonly Dictionary<string, string> Good = new()
    {
        ["menu.json"] = """{ "startupSequence": "splash", "gameTitle": "T", "tagline": "t", "policyNotice": "p", "levelScrollPositions": [1,1,1,1,1,0.5,0.5,0.5,0.5,0.5,0,0,0,0,0] }""",
        ["links.json"] = """{ "rateUs": "https://a.example.org/rate", "policy": "https://a.example.org/privacy" }""",
        ["garage.json"] = """{ "stats": ["a","b","c","d"], "buses": [{"price":0},{"price":1},{"price":2},{"price":3},{"price":4}] }""",
        ["dailyrewards.json"] = """{ "keepOpen": false, "rewards": [{"unit":"Coins","reward":1},{"unit":"Coins","reward":2},{"unit":"Coins","reward":3},{"unit":"Coins","reward":4},{"unit":"Coins","reward":5},{"unit":"Coins","reward":6},{"unit":"Coins","reward":7}] }""",
    };

    [Fact]
    public void The_shipped_daily_rewards_show_what_each_day_really_pays()
    {
        var content = MenuContent.Default;
        Assert.Equal(DailyRewardPanel.CoinsByDay, content.DailyRewards.Select(r => r.Reward).ToArray());
        Assert.All(content.DailyRewards, r => Assert.Equal("Coins", r.Unit));
    }

    [Fact]
    public void The_shipped_bus_prices_rise_and_the_first_bus_to_buy_is_earned_by_the_first_city_levels()
    {
        var prices = MenuContent.Default.Buses.Select(b => b.Price).ToArray();
        Assert.Equal(0, prices[0]);
        // Comparing with a sorted copy allows equal neighbours; a price lower than the one before
        // it fails.
        Assert.Equal(prices.OrderBy(p => p).ToArray(), prices);
        var rewards = RewardTable.Default;
        int firstThree = rewards.For(0, 0, 0) + rewards.For(0, 1, 1) + rewards.For(0, 2, 2);
        // If the three levels paid 300 together, bus 2 could cost up to 300 and the last bus up to
        // 1800.
        Assert.True(prices[1] <= firstThree, $"bus 2 costs {prices[1]} but the first three city levels pay {firstThree}");
        Assert.True(prices[4] <= firstThree * 6, "the last bus should be within reach of one run through the city");
    }

    // A broken file, and the file and field the error must name.
    [Theory]
    [InlineData("menu.json", """{ "startupSequence": "intro", "gameTitle": "T", "tagline": "t", "policyNotice": "p", "levelScrollPositions": [] }""", "menu.json", "startupSequence")]
    [InlineData("menu.json", """{ "startupSequence": "splash", "gameTitle": "T", "tagline": "t", "policyNotice": "p", "levelScrollPositions": [1] }""", "menu.json", "levelScrollPositions")]
    [InlineData("links.json", """{ "rateUs": "file:///etc/passwd", "policy": "https://a.example.org/p" }""", "links.json", "rateUs")]
    [InlineData("links.json", """{ "rateUs": "https://a.example.org/r" }""", "links.json", "policy")]
    [InlineData("garage.json", """{ "stats": ["a","b","c","d"], "buses": [{"price":0},{"price":-5},{"price":2},{"price":3},{"price":4}] }""", "garage.json", "buses[1].price")]
    [InlineData("garage.json", """{ "stats": ["a","b","c","d"], "buses": [{"price":0}] }""", "garage.json", "buses")]
    [InlineData("dailyrewards.json", """{ "keepOpen": false, "rewards": [{"unit":"Coins","reward":"lots"},{},{},{},{},{},{}] }""", "dailyrewards.json", "rewards[0].reward")]
    [InlineData("dailyrewards.json", """{ "keepOpen": false, "rewards": [ """, "dailyrewards.json", "")]
    public void Broken_content_fails_with_a_message_naming_the_file_and_the_field(string file, string json, string errorFile, string field)
    {
        // Working on a copy keeps the shared set intact for the other cases.
        var files = new Dictionary<string, string>(Good) { [file] = json };
        var e = Assert.Throws<ContentException>(() => MenuContent.Load(f => files[f]));
        Assert.Equal(errorFile, e.File);
        Assert.Equal(field, e.Field);
        // JSON cut off in the middle has no field to name, so Field is empty and the message goes
        // straight from the file name to the reason, without a second colon.
        Assert.StartsWith(field.Length == 0 ? file + ": " : file + ": " + field + ": ", e.Message);
    }

    [Fact]
    public void Garage_stat_bars_rank_the_fleet_by_how_each_bus_drives()
    {
        var fleet = Busline.Game.Scenes.Level.BusCatalog.All;
        var bars = fleet.Select(b => Busline.Game.Scenes.Menu.GarageBuilder.StatValues(b, fleet)).ToArray();
        // Bars run from 0.35 to 0.95; the extra 0.001 at each end absorbs float rounding.
        Assert.All(bars.SelectMany(b => b), v => Assert.InRange(v, 0.349f, 0.951f));
        int fastest = Enumerable.Range(0, fleet.Count).MaxBy(i => fleet[i].topSpeedKmh);
        int slowest = Enumerable.Range(0, fleet.Count).MinBy(i => fleet[i].topSpeedKmh);
        // Bar 0 follows top speed, so the fastest bus fills it to 0.95 and the slowest still shows
        // 0.35.
        Assert.Equal(0.95f, bars[fastest][0], 3);
        Assert.Equal(0.35f, bars[slowest][0], 3);
    }

    [Fact]
    public void Good_content_loads()
    {
        var content = MenuContent.Load(f => Good[f]);
        Assert.False(content.UsesPrivacyHandOff);
        Assert.Equal(5, content.Buses.Length);
        Assert.Equal(7, content.DailyRewards.Length);
    }
}
