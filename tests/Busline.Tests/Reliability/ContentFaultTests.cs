using Busline.Game.Ads;
using Busline.Game.Ads.Placement;
using Busline.Game.Content;

namespace Busline.Tests.Reliability;

/// <summary>
/// The ad and cross-promotion files edited badly: each fault is one <see cref="ContentException"/> that
/// names the file and the field, never a crash deeper in the game or a silently wrong default.
/// </summary>
public sealed class ContentFaultTests
{
    private static readonly Dictionary<string, Action<ContentNode>> Readers = new()
    {
        ["ads.json"] = n => AdsSettings.Read(n),
        ["crosspromo.json"] = n => CrossPromo.Read(n),
    };

    public static TheoryData<string, string, string, string> Faults() => new()
    {
        // file, text in the shipped file, replaced by, field named
        { "ads.json", "\"appID\": \"a6580e2c4b1d3f\",", "", "appID" },                                        // missing
        { "ads.json", "\"testAd\": false", "\"testAd\": \"no\"", "testAd" },                                 // wrong type
        { "ads.json", "\"width\": 300", "\"width\": 90000", "units.native.width" },                          // out of range
        { "ads.json", "\"openApp\": { \"used\": true, \"placement\": \"b6580e31a7c2d4\" }", "\"openApp\": 5", "units.openApp" },
        { "ads.json", "{ \"model\": \"Nokia 1\" }", "{ \"name\": \"Nokia 1\" }", "excludedDevices[4].model" },
        { "crosspromo.json", "\"motif\": 0", "\"motif\": 7", "games[0].motif" },                               // index out of range
        { "crosspromo.json", "\"motif\": 1", "\"motif\": \"train\"", "games[1].motif" },
        { "crosspromo.json", "\"title\": \"Pebble Pilots\", ", "", "games[0].title" },
        { "crosspromo.json", "\"sky\": \"#7EC8E3\"", "\"sky\": \"blue\"", "games[0].sky" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_field_is_one_error_naming_the_file_and_the_field(string file, string find, string replace, string field)
    {
        string text = ContentLoader.ReadText(file);
        Assert.Contains(find, text);
        var e = Assert.Throws<ContentException>(() => Readers[file](ContentLoader.Parse(file, text.Replace(find, replace))));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"{file}: {field}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_shipped_files_read_cleanly()
    {
        foreach (var (file, read) in Readers) read(ContentLoader.Open(file));
    }
}
