using Busline.Game.Content;

namespace Busline.Game.Level;

/// <summary>
/// Coins paid for finishing a mission level: a first-level amount and a rise per level, for the city
/// and for off-road. Read from Content/rewards.json.
/// </summary>
public sealed class RewardTable
{
    public const string FileName = "rewards.json";

    /// <summary>Largest amount the file may set for one level step; keeps a typo from flooding the balance.</summary>
    public const int MaxAmount = 100_000;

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
    public static RewardTable Default => _default ??= Parse(ContentLoader.ReadText(FileName));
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

    /// <summary>Reads the table; a bad file fails with a <see cref="ContentException"/> naming the file and the field.</summary>
    public static RewardTable Parse(string json)
    {
        var root = ContentLoader.Parse(FileName, json);
        var city = root.Object("city");
        var offRoad = root.Object("offRoad");
        return new RewardTable(Amount(city, "first"), Amount(city, "perLevel"), Amount(offRoad, "first"), Amount(offRoad, "perLevel"));
    }

    private static int Amount(ContentNode row, string field)
    {
        int n = row.Int(field, 0, MaxAmount);
        // The reward text counts up in tens and must land exactly on the reward.
        if (n % GameManager.RewardStep != 0) throw row.Error(field, "must be a multiple of 10");
        return n;
    }
}
