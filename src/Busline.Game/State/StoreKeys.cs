namespace Busline.Game.State;

/// <summary>
/// Every key the game keeps in the store, spelled exactly as saved games hold them. All are integers
/// except <see cref="MusicPrefs"/> and <see cref="SFXPrefs"/> (floats); flags are 1 for yes, 0 or missing for no.
/// </summary>
public static class StoreKeys
{
    /// <summary>1 once the first-run defaults have been written.</summary>
    public const string FirstTimeLoaded = "FirstTimeLoaded";
    /// <summary>Written on first run only.</summary>
    public const string Tutor = "Tutor";
    /// <summary>Music volume, linear gain (float).</summary>
    public const string MusicPrefs = "MusicPrefs";
    /// <summary>Effects volume, linear gain (float).</summary>
    public const string SFXPrefs = "SFXPrefs";
    /// <summary>Driving controls: 0 on-screen buttons, 1 steering wheel, 2 tilt.</summary>
    public const string Control = "Control";
    /// <summary>Highest unlocked city level, 0-based (0 to 14).</summary>
    public const string TotalLevels = "TotalLevels";
    /// <summary>Highest unlocked off-road level, 0-based (0 to 14).</summary>
    public const string TotalLevelsOffRoad = "TotalLevelsOffRoad";
    public const string Bus001 = "Bus001";
    public const string Bus002 = "Bus002";
    public const string Bus003 = "Bus003";
    public const string Bus004 = "Bus004";
    public const string Bus005 = "Bus005";
    /// <summary>Bus last confirmed in the garage, 0 to 4.</summary>
    public const string CurrentBus = "CurrentBus";
    /// <summary>The coin balance; never written by the first-run defaults.</summary>
    public const string TotalCoins = "TotalCoins";
    /// <summary>First-run guidance step, 0 to 3.</summary>
    public const string FirestTimeCheckReward = "FirestTimeCheckReward";
    /// <summary>Daily rewards claimed in the current seven-day cycle, 0 to 6.</summary>
    public const string Dayz = "Dayz";
    /// <summary>1 once the main menu has been shown.</summary>
    public const string FirstLoad = "FirstLoad";
    /// <summary>1 once the privacy notice was accepted.</summary>
    public const string FirstTimePrivacy = "FirstTimePrivacy";
    /// <summary>Non-zero switches every advertisement off.</summary>
    public const string isAdsPlay = "isAdsPlay";

    public const int BusCount = 5;

    private static readonly string[] Owned = { Bus001, Bus002, Bus003, Bus004, Bus005 };
    private static readonly string?[] Videos = { null, "2ndBusPref", "3rdBusPref", "4thBusPref", "5thBusPref" };

    /// <summary>"Bus00" + (bus + 1): 1 when bus <paramref name="bus"/> (0 to 4) is owned.</summary>
    public static string BusOwned(int bus) => Owned[CheckBus(bus)];

    /// <summary>Rewarded videos watched toward unlocking bus <paramref name="bus"/> (1 to 4; bus 0 has none).</summary>
    public static string BusVideos(int bus) =>
        Videos[CheckBus(bus)] ?? throw new ArgumentOutOfRangeException(nameof(bus), "bus 0 is owned from the start");

    private static int CheckBus(int bus) =>
        (uint)bus < BusCount ? bus : throw new ArgumentOutOfRangeException(nameof(bus), bus, "buses are 0 to 4");
}
