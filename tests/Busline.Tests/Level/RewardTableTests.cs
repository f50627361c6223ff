/*
 * Checks the level rewards: the amounts of the default table, the mode the table leaves alone, and
 * the errors RewardTable.Parse raises for malformed JSON.
 */
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Tests.Level;

public sealed class RewardTableTests
{
    /// <summary>
    /// The reward is first plus level times perLevel: city level 14 gives 200 + 14 * 50 = 900,
    /// off-road level 2 gives 300 + 2 * 100 = 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200)]
    [InlineData(0, 14, 900)]
    [InlineData(1, 0, 300)]
    [InlineData(1, 2, 500)]
    [InlineData(1, 14, 1700)]
    public void Shipped_table_pays_by_mode_and_level(int mode, int level, int coins) =>
        Assert.Equal(coins, RewardTable.Default.For(mode, level, current: 0));

    [Fact]
    public void Free_driving_keeps_the_current_reward() =>
        Assert.Equal(40, RewardTable.Default.For(2, 3, current: 40));

    /// <summary>
    /// Text that does not parse has no field to name, so Field is empty. A missing section is named
    /// alone, a missing or unacceptable value by its dotted path; a step of 55 is refused although
    /// it is a positive whole number.
    /// </summary>
    [Theory]
    [InlineData("{", "")]
    [InlineData("""{"offRoad":{"first":300,"perLevel":100}}""", "city")]
    [InlineData("""{"city":{"first":200},"offRoad":{"first":300,"perLevel":100}}""", "city.perLevel")]
    [InlineData("""{"city":{"first":"lots","perLevel":50},"offRoad":{"first":300,"perLevel":100}}""", "city.first")]
    [InlineData("""{"city":{"first":200,"perLevel":55},"offRoad":{"first":300,"perLevel":100}}""", "city.perLevel")]
    [InlineData("""{"city":{"first":-200,"perLevel":50},"offRoad":{"first":300,"perLevel":100}}""", "city.first")]
    public void A_bad_file_names_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => RewardTable.Parse(json));
        Assert.Equal("rewards.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("rewards.json", e.Message);
    }
}
