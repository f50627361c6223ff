using System.Text.Json;

namespace Busline.Game.Level;

/// <summary>
/// Coins paid for finishing a mission level: a first-level amount and a rise per level, for the city
/// and for off-road. Read from Content/rewards.json.
/// </summary>
public sealed class RewardTable
{
    public const string FileName = "rewards.json";

    public RewardTable(int cityFirst, int cityPerLevel, int offRoadFirst, int offRoadPerLevel)
    {
        CityFirst = cityFirst;
        CityPerLevel = cityPerLevel;
        OffRoadFirst = offRoadFirst;
        OffRoadPerLevel = offRoadPerLevel;
    }

    public int CityFirst { get; }
    public int CityPerLevel { get; }
    public int OffRoadFirst { get; }
    public int OffRoadPerLevel { get; }

    /// <summary>The table shipped with the game (loaded once).</summary>
    public static RewardTable Default => _default ??= Load();
    private static RewardTable? _default;

    /// <summary>
    /// The reward for level <paramref name="levelId"/> of a mode; free driving keeps <paramref name="current"/>.
    /// </summary>
    public int For(int modeId, int levelId, int current) => modeId switch
    {
        LevelRules.City => CityFirst + CityPerLevel * levelId,
        LevelRules.OffRoad => OffRoadFirst + OffRoadPerLevel * levelId,
        _ => current,
    };

    public static RewardTable Load()
    {
        var asm = typeof(RewardTable).Assembly;
        using var stream = asm.GetManifestResourceStream("Content/" + FileName)
            ?? throw new InvalidDataException($"{FileName}: the file is missing from the game's content.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads the table; a bad file fails with a message naming the file and the field.</summary>
    public static RewardTable Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InvalidDataException($"{FileName}: not valid JSON ({e.Message})."); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{FileName}: the top level must be an object.");
            return new RewardTable(
                Amount(root, "city", "first"), Amount(root, "city", "perLevel"),
                Amount(root, "offRoad", "first"), Amount(root, "offRoad", "perLevel"));
        }
    }

    private static int Amount(JsonElement root, string mode, string field)
    {
        string where = $"{FileName}: field '{mode}.{field}'";
        if (!root.TryGetProperty(mode, out var row) || row.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{FileName}: field '{mode}' is missing or not an object.");
        if (!row.TryGetProperty(field, out var value)) throw new InvalidDataException($"{where} is missing.");
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw new InvalidDataException($"{where} must be a whole number.");
        if (n < 0 || n % 10 != 0)
            throw new InvalidDataException($"{where} must be a non-negative multiple of 10 (the reward counts up in tens).");
        return n;
    }
}
