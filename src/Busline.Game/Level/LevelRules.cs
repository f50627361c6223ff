namespace Busline.Game.Level;

/// <summary>
/// The level's fixed rules: modes, the last level index, unlocking and the loading bar's read-out.
/// </summary>
public static class LevelRules
{
    public const int City = 0;
    public const int OffRoad = 1;
    public const int FreeDriving = 2;

    /// <summary>Index of the last level of a mission mode (shown as 15).</summary>
    public const int LastLevel = 14;

    /// <summary>Build indices of the scenes the level loads.</summary>
    public const int MenuScene = 1;

    /// <summary>
    /// The stored unlock after finishing <paramref name="levelId"/>: only the newest level unlocks the
    /// next one, and never past the last level.
    /// </summary>
    public static int UnlockAfter(int unlocked, int levelId) =>
        levelId == unlocked ? Math.Min(unlocked + 1, LastLevel) : unlocked;

    /// <summary>The loading bar's value (0..1) for a scene load's progress, which stops at 0.9 before the switch.</summary>
    public static float LoadingBar(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The loading percentage for a bar value: whole percent and "%".</summary>
    public static string LoadingText(float bar) => (bar * 100f).ToString("0") + "%";

    /// <summary>
    /// The vehicle kit's control mode for a stored control scheme (0 buttons, 1 wheel, 2 tilt), or -1
    /// when the scheme is unknown and nothing should change.
    /// </summary>
    public static int KitControlMode(int scheme) => scheme switch
    {
        0 => 0,
        1 => 2,
        2 => 1,
        _ => -1,
    };
}
