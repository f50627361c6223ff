using System.Globalization;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.DailyRewards;

/// <summary>
/// The kit's standard day tile: "Day N", the amount and unit, and a look for each state (waiting today,
/// claimed, still ahead). The panel tells it its day, reward and state and calls <see cref="Refresh"/>.
/// </summary>
public sealed class DailyRewardUI : Component
{
    public static readonly Color AvailableColor = Color.Hex("#FFB21E");
    public static readonly Color ClaimedColor = Color.Hex("#2E7D4F");
    public static readonly Color UnavailableColor = Color.Hex("#263447");

    public int day;
    public Reward? reward;
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    public Image? background;
    public Text? textDay;
    public Text? textReward;
    public Text? textState;

    /// <summary>Shows the day, the reward and the state's look.</summary>
    public void Refresh()
    {
        if (textDay != null) textDay.text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (textReward != null && reward != null)
            textReward.text = reward.reward >= 1 ? reward.reward.ToString(CultureInfo.InvariantCulture) : reward.unit;
        if (background != null)
        {
            background.color = state switch
            {
                DailyRewardState.UNCLAIMED_AVAILABLE => AvailableColor,
                DailyRewardState.CLAIMED => ClaimedColor,
                _ => UnavailableColor,
            };
        }
        if (textState != null)
        {
            textState.text = state switch
            {
                DailyRewardState.UNCLAIMED_AVAILABLE => "Today",
                DailyRewardState.CLAIMED => "Claimed",
                _ => "Soon",
            };
            textState.color = state == DailyRewardState.UNCLAIMED_AVAILABLE ? UiTheme.AccentText : UiTheme.TextColor;
        }
        if (textDay != null) textDay.color = state == DailyRewardState.UNCLAIMED_AVAILABLE ? UiTheme.AccentText : UiTheme.TextColor;
    }

    /// <summary>Builds a standard tile under <paramref name="parent"/> (a grid places it).</summary>
    public static DailyRewardUI Build(Transform parent)
    {
        var go = new GameObject("DayTile");
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().SetRect(0, 0, 110, 64);
        var bg = go.AddComponent<Image>();
        bg.cornerRadius = 12;
        bg.raycastTarget = false;
        var tile = go.AddComponent<DailyRewardUI>();
        tile.background = bg;
        tile.textDay = Ui.Text(go, "Day", "", 8, 4, 94, 28, 20, null, TextAnchor.MiddleCenter, bold: true);
        tile.textState = Ui.Text(go, "State", "", 8, 32, 94, 26, 17, null, TextAnchor.MiddleCenter);
        tile.textReward = null;
        return tile;
    }
}
