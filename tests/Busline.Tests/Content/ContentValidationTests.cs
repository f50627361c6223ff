/*
 * Checks the shipped game content and the error messages for broken content. The first test loads
 * the real files; the others take valid text, damage one value and expect a ContentException that
 * names the file and the path of the field. Levels are read against a WorldLayout, because their
 * places refer to streets and tracks on the map.
 */
using Busline.Game.Content;
using Busline.Game.World;

namespace Busline.Tests.Content;

public sealed class ContentValidationTests
{
    [Fact]
    public void Every_shipped_content_file_is_valid_json_and_the_map_and_levels_pass_their_checks()
    {
        var files = ContentLoader.FileNames();
        Assert.Contains("levels.json", files);
        Assert.Contains("world.json", files);
        // There is no assertion here: a file that cannot be opened throws and fails the test.
        foreach (var f in files) ContentLoader.Open(f);
        var map = new WorldLayout(ContentLoader.Open("world.json"));
        var (city, off) = LevelPlaces.Read(ContentLoader.Open("levels.json"), map);
        Assert.Equal(15, city.Length);
        Assert.Equal(15, off.Length);
    }

    /// <summary>
    /// A valid city entry. The bad cases replace exact pieces of this text, so its spacing and
    /// field order matter: a search string that no longer matches would leave the entry valid, and
    /// no exception would come.
    /// </summary>
    private const string GoodCity = """{"name": "a", "start": {"x": 1, "z": 1, "dir": "E", "t": 0.2}, "pickUp": {"x": 2, "z": 1, "dir": "E", "t": 0.5}, "drop": {"x": 3, "z": 1, "dir": "N", "t": 0.6}, "passengers": 2, "meshDuration": 1.5}""";
    /// <summary>
    /// A valid off-road entry, whose places name a track instead of a junction and direction. The
    /// same care with exact text applies.
    /// </summary>
    private const string GoodOff = """{"name": "b", "start": {"track": "entry", "t": 0.35, "forward": true}, "pickUp": {"track": "entry", "t": 0.8, "forward": true}, "drop": {"track": "cross", "t": 0.3, "forward": true}, "passengers": 2, "meshDuration": 1.5}""";

    /// <summary>
    /// Builds a whole levels file with count entries in each list. Only entry 0 of each list can
    /// differ, which is why the expected paths read city[0] or offroad[0]; the check on count keeps
    /// an empty list from being indexed.
    /// </summary>
    private static string Levels(string city0 = GoodCity, string off0 = GoodOff, int count = 15)
    {
        var c = Enumerable.Repeat(GoodCity, count).ToArray();
        var o = Enumerable.Repeat(GoodOff, count).ToArray();
        if (count > 0) { c[0] = city0; o[0] = off0; }
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        return $$"""{"city": [{{string.Join(",", c)}}], "offroad": [{{string.Join(",", o)}}]}""";
    }

    /// <summary>
    /// Each row is a broken file and the start of its message. For example, changing the start's t
    /// from 0.2 to 1.2 leaves the range 0.15 to 0.85 and is reported at city[0].start.t. Some rows
    /// are well formed but impossible on the map, such as a place on a bridge or in a ford.
    /// </summary>
    public static IEnumerable<object[]> BadLevels() => new[]
    {
        new object[] { Levels(count: 14), "levels.json: city: expected 15 entries, found 14" },
        new object[] { Levels(GoodCity.Replace("\"passengers\": 2, ", "")), "levels.json: city[0].passengers: missing" },
        new object[] { Levels(GoodCity.Replace("\"passengers\": 2", "\"passengers\": \"two\"")), "levels.json: city[0].passengers: expected a whole number from 2 to 6" },
        new object[] { Levels(GoodCity.Replace("\"passengers\": 2", "\"passengers\": 9")), "levels.json: city[0].passengers: 9 is out of range" },
        new object[] { Levels(GoodCity.Replace("\"dir\": \"E\", \"t\": 0.2", "\"dir\": \"Q\", \"t\": 0.2")), "levels.json: city[0].start.dir: 'Q' is not one of N, E, S, W" },
        new object[] { Levels(GoodCity.Replace("\"x\": 3, \"z\": 1, \"dir\": \"N\"", "\"x\": 3, \"z\": 6, \"dir\": \"N\"")), "levels.json: city[0].drop.dir: no street leads N from junction (3, 6)" },
        new object[] { Levels(GoodCity.Replace("\"x\": 3, \"z\": 1, \"dir\": \"N\", \"t\": 0.6", "\"x\": 3, \"z\": 3, \"dir\": \"N\", \"t\": 0.5")), "levels.json: city[0].drop.t: the place lies on a bridge" },
        new object[] { Levels(GoodCity.Replace("\"t\": 0.2", "\"t\": 1.2")), "levels.json: city[0].start.t: 1.2 is out of range, expected a number from 0.15 to 0.85" },
        new object[] { Levels(off0: GoodOff.Replace("\"track\": \"cross\"", "\"track\": \"moon\"")), "levels.json: offroad[0].drop.track: no track named 'moon'" },
        new object[] { Levels(off0: GoodOff.Replace("\"forward\": true}, \"pickUp\"", "\"forward\": 1}, \"pickUp\"")), "levels.json: offroad[0].start.forward: expected true or false" },
        new object[] { Levels(off0: GoodOff.Replace("{\"track\": \"cross\", \"t\": 0.3", "{\"track\": \"ridge\", \"t\": 0.5")), "levels.json: offroad[0].drop.t: the place lies in the ford on 'ridge'" },
        new object[] { "{\"city\": [", "levels.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_levels_file_is_one_error_naming_the_file_and_the_field(string json, string expected)
    {
        // The game's own map is used, so only the levels text can cause the error.
        var map = WorldLayout.Current;
        var e = Assert.Throws<ContentException>(() => LevelPlaces.Read(ContentLoader.Parse("levels.json", json), map));
        // Only the start is compared, so a message may go on with more detail, such as the allowed
        // range.
        Assert.StartsWith(expected, e.Message);
        Assert.Equal("levels.json", e.File);
    }

    /// <summary>
    /// Each row gives the text to find in the shipped map, its replacement and the start of the
    /// expected message. Moving riverZ from 280 to 240, for instance, breaks the rule that the
    /// river runs between two east-west streets.
    /// </summary>
    public static IEnumerable<object[]> BadMaps() => new[]
    {
        new object[] { "\"streetsX\": 7", "\"streetsX\": 1", "world.json: city.streetsX: 1 is out of range" },
        new object[] { "\"riverZ\": 280", "\"riverZ\": 240", "world.json: city.riverZ: the river must run between two east-west streets" },
        new object[] { "{ \"track\": \"spur\", \"t\": 0.5", "{ \"track\": \"nowhere\", \"t\": 0.5", "world.json: offroad.fords[2].track: no track named 'nowhere'" },
        new object[] { "[[480, 240], [560, 240]", "[[480, \"x\"], [560, 240]", "world.json: offroad.tracks[0].points[0][1]: expected a number" },
        new object[] { "\"name\": \"quarry\"", "\"name\": \"entry\"", "world.json: offroad.tracks[1].name: track 'entry' is named twice" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_bad_map_file_names_the_field_too(string find, string replace, string expected)
    {
        var text = ContentLoader.ReadText("world.json");
        // Fails clearly when the shipped map no longer holds the text to replace; otherwise the
        // map would stay valid and the missing exception would be hard to explain.
        Assert.Contains(find, text);
        var e = Assert.Throws<ContentException>(() => new WorldLayout(ContentLoader.Parse("world.json", text.Replace(find, replace))));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_missing_content_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Open("nothing.json"));
        Assert.Equal("nothing.json: no such content file in the game", e.Message);
    }
}
