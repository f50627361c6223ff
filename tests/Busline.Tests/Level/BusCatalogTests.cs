/*
 * Checks that the shipped bus fleet loads with five distinct names, and that Parse rejects bad
 * JSON with a ContentException naming the file and the exact field.
 */
using Busline.Game.Content;
using Busline.Game.Scenes.Level;

namespace Busline.Tests.Level;

public sealed class BusCatalogTests
{
    [Fact]
    public void The_shipped_fleet_has_five_named_buses()
    {
        var all = BusCatalog.All;
        Assert.Equal(5, all.Count);
        Assert.Equal(5, all.Select(b => b.name).Distinct().Count());
    }

    /// <summary>
    /// The broken cases are made by exact text replacement, so a change of spacing or values here
    /// must be repeated in those patterns, or the fleet stays valid and nothing is thrown.
    /// </summary>
    private const string Good = """{ "name": "A", "topSpeedKmh": 60, "acceleration": 3, "braking": 7, "handling": 1, "mass": 9000, "offSet": [0,0,0], "pickUpOffset": [0,0,0] }""";

    /// <summary>
    /// Only the first of the five buses varies, which is why the expected fields start with
    /// buses[0].
    /// </summary>
    private static string Fleet(string first) => $$"""{ "buses": [ {{first}}, {{Good}}, {{Good}}, {{Good}}, {{Good}} ] }""";

    [Theory]
    [InlineData("""{ "buses": [] }""", "buses")]
    [InlineData(null, "buses[0].name")]
    [InlineData("speed", "buses[0].topSpeedKmh")]
    [InlineData("offset", "buses[0].pickUpOffset")]
    public void A_bad_fleet_names_the_file_and_the_field(string? broken, string field)
    {
        // A value that is not one of the keywords is used as the whole JSON text, as the empty
        // fleet is.
        string json = broken switch
        {
            null => Fleet(Good.Replace("\"name\": \"A\", ", "")),
            "speed" => Fleet(Good.Replace("\"topSpeedKmh\": 60", "\"topSpeedKmh\": 900")),
            "offset" => Fleet(Good.Replace("\"pickUpOffset\": [0,0,0]", "\"pickUpOffset\": [0,0,40]")),
            _ => broken,
        };
        var e = Assert.Throws<ContentException>(() => BusCatalog.Parse(json));
        Assert.Equal("buses.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
