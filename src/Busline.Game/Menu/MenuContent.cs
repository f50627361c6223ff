/*
 * Reads four JSON files into one object whose properties can be set only while it is being built.
 * Load parses all the files, checks counts, ranges and addresses, and creates the object at the
 * end, so a failed check yields no half-filled content. The small readers below it all go through
 * Field, which finds a property and reports a missing one; each then checks the JSON kind before
 * converting. They carry the file name and the full field path along purely for the error message.
 */
using System.Text.Json;
using Busline.Game.Content;

namespace Busline.Game.Menu;

/// <summary>
/// The menu's designer data (menu.json, links.json, garage.json, dailyrewards.json), checked on load; a bad
/// file fails with a <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed class MenuContent
{
    /// <summary>
    /// Load accepts only prices of zero or more.
    /// </summary>
    public sealed record BusEntry(int Price);
    public sealed record DailyRewardEntry(string Unit, int Reward);

    public string StartupSequence { get; private init; } = "splash";
    public string GameTitle { get; private init; } = "";
    public string Tagline { get; private init; } = "";
    public string PolicyNotice { get; private init; } = "";
    /// <summary>
    /// One position per level, each between 0 and 1.
    /// </summary>
    public float[] LevelScrollPositions { get; private init; } = Array.Empty<float>();
    public string RateUs { get; private init; } = "";
    public string Policy { get; private init; } = "";
    public string[] Stats { get; private init; } = Array.Empty<string>();
    public BusEntry[] Buses { get; private init; } = Array.Empty<BusEntry>();
    public bool KeepOpen { get; private init; }
    public DailyRewardEntry[] DailyRewards { get; private init; } = Array.Empty<DailyRewardEntry>();

    /// <summary>True when the start-up scene runs the privacy hand-off instead of the timed splash.</summary>
    public bool UsesPrivacyHandOff => StartupSequence == "privacy";

    /// <summary>
    /// Filled by the first successful load. If Load throws, it stays null and the next use of
    /// Default reads the files again.
    /// </summary>
    private static MenuContent? _cached;

    /// <summary>The game's own menu content (read once).</summary>
    public static MenuContent Default => _cached ??= Load(ReadResource);

    /// <summary>Reads and checks the four files through <paramref name="read"/> (file name → JSON text).</summary>
    public static MenuContent Load(Func<string, string> read)
    {
        // All four files are parsed before any field is checked, so broken JSON in the last file
        // is reported ahead of a bad value in the first.
        var menu = Parse(read, "menu.json");
        var links = Parse(read, "links.json");
        var garage = Parse(read, "garage.json");
        var daily = Parse(read, "dailyrewards.json");

        string sequence = TextOf(menu, "menu.json", "startupSequence");
        if (sequence != "splash" && sequence != "privacy")
            throw Error("menu.json", "startupSequence", $"must be \"splash\" or \"privacy\", not \"{sequence}\"");

        var scroll = Floats(menu, "menu.json", "levelScrollPositions");
        // Tied to LevelSelection.LevelCount: changing the number of levels means changing this
        // list in menu.json too.
        if (scroll.Length != LevelSelection.LevelCount)
            throw Error("menu.json", "levelScrollPositions", $"needs {LevelSelection.LevelCount} entries, has {scroll.Length}");
        for (int i = 0; i < scroll.Length; i++)
        {
            // Both ends are allowed, so 0 and 1 pass while 1.01 fails with its index in the
            // message.
            if (scroll[i] < 0f || scroll[i] > 1f) throw Error("menu.json", $"levelScrollPositions[{i}]", "must lie between 0 and 1");
        }

        string rateUs = Url(links, "links.json", "rateUs");
        string policy = Url(links, "links.json", "policy");

        var stats = Strings(garage, "garage.json", "stats");
        var busesJson = ListOf(garage, "garage.json", "buses");
        if (busesJson.GetArrayLength() != 5) throw Error("garage.json", "buses", $"needs 5 buses, has {busesJson.GetArrayLength()}");
        var buses = new List<BusEntry>();
        int index = 0;
        foreach (var b in busesJson.EnumerateArray())
        {
            // The path names the entry for the error text, for example buses[2].price; Field uses
            // only the part after the last dot to look the value up.
            string at = $"buses[{index}]";
            int price = Int(b, "garage.json", at + ".price");
            if (price < 0) throw Error("garage.json", at + ".price", "must not be negative");
            buses.Add(new BusEntry(price));
            index++;
        }
        if (stats.Length != 4) throw Error("garage.json", "stats", $"needs 4 stat names (top speed, acceleration, handling, braking), has {stats.Length}");

        var rewardsJson = ListOf(daily, "dailyrewards.json", "rewards");
        if (rewardsJson.GetArrayLength() != 7)
            throw Error("dailyrewards.json", "rewards", $"needs 7 days, has {rewardsJson.GetArrayLength()}");
        var rewards = new List<DailyRewardEntry>();
        // Starts again for the second list; otherwise the reward paths would carry on from the bus
        // count.
        index = 0;
        foreach (var r in rewardsJson.EnumerateArray())
        {
            string at = $"rewards[{index}]";
            rewards.Add(new DailyRewardEntry(TextOf(r, "dailyrewards.json", at + ".unit"), Int(r, "dailyrewards.json", at + ".reward")));
            index++;
        }

        // The remaining texts and keepOpen are checked while the object is being filled; an
        // exception there still leaves the caller without a result.
        return new MenuContent
        {
            StartupSequence = sequence,
            GameTitle = TextOf(menu, "menu.json", "gameTitle"),
            Tagline = TextOf(menu, "menu.json", "tagline"),
            PolicyNotice = TextOf(menu, "menu.json", "policyNotice"),
            LevelScrollPositions = scroll,
            RateUs = rateUs,
            Policy = policy,
            Stats = stats,
            Buses = buses.ToArray(),
            KeepOpen = Bool(daily, "dailyrewards.json", "keepOpen"),
            DailyRewards = rewards.ToArray(),
        };
    }

    private static string ReadResource(string file) => ContentLoader.ReadText(file);

    private static JsonElement Parse(Func<string, string> read, string file)
    {
        try
        {
            // The document is disposed on leaving this block, and its elements become unusable
            // with it. The returned clone is independent, so Load can go on reading it.
            using var doc = JsonDocument.Parse(read(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "the file must hold one JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // Only JSON syntax errors are wrapped here, with the parser's exception kept as the
            // cause. A ContentException from the root check, or a failure inside read, passes
            // through unchanged.
            throw new ContentException(file, "", $"not valid JSON ({e.Message})", e);
        }
    }

    private static ContentException Error(string file, string field, string problem) => new(file, field, problem);

    private static JsonElement Field(JsonElement obj, string file, string path)
    {
        // For rewards[0].unit this gives unit. Without a dot LastIndexOf returns -1, so the slice
        // starts at 0 and the whole path is the name.
        string name = path[(path.LastIndexOf('.') + 1)..];
        if (!obj.TryGetProperty(name, out var v)) throw Error(file, path, "is missing");
        return v;
    }

    private static string TextOf(JsonElement obj, string file, string path)
    {
        var v = Field(obj, file, path);
        // JSON null has its own kind and is rejected here, which is why the result below cannot be
        // null. Empty text is accepted.
        if (v.ValueKind != JsonValueKind.String) throw Error(file, path, "must be text");
        return v.GetString()!;
    }

    private static int Int(JsonElement obj, string file, string path)
    {
        var v = Field(obj, file, path);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 or 3000000000, so fractions and values outside the int range get the same
        // error.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(file, path, "must be a whole number");
        return i;
    }

    private static bool Bool(JsonElement obj, string file, string path)
    {
        var v = Field(obj, file, path);
        // JSON true and false are two separate kinds, so both have to be ruled out; the text
        // "true" is rejected.
        if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) throw Error(file, path, "must be true or false");
        return v.GetBoolean();
    }

    private static JsonElement ListOf(JsonElement obj, string file, string path)
    {
        var v = Field(obj, file, path);
        if (v.ValueKind != JsonValueKind.Array) throw Error(file, path, "must be a list");
        return v;
    }

    private static float[] Floats(JsonElement obj, string file, string path)
    {
        var list = new List<float>();
        int i = 0;
        foreach (var e in ListOf(obj, file, path).EnumerateArray())
        {
            // The index is added to the path, so a bad fourth entry is reported as
            // levelScrollPositions[3]. An empty list passes here; required lengths are checked in
            // Load.
            if (e.ValueKind != JsonValueKind.Number) throw Error(file, $"{path}[{i}]", "must be a number");
            list.Add(e.GetSingle());
            i++;
        }
        return list.ToArray();
    }

    private static string[] Strings(JsonElement obj, string file, string path)
    {
        var list = new List<string>();
        int i = 0;
        foreach (var e in ListOf(obj, file, path).EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw Error(file, $"{path}[{i}]", "must be text");
            list.Add(e.GetString()!);
            i++;
        }
        return list.ToArray();
    }

    private static string Url(JsonElement obj, string file, string path)
    {
        string s = TextOf(obj, file, path);
        // The address must be absolute, so policy.html alone fails, and the scheme test turns away
        // others such as ftp or file. The text is returned as written, not in the form Uri would
        // give it.
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Error(file, path, "must be an http or https address");
        return s;
    }
}
