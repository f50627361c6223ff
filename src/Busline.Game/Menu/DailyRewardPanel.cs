/*
 * Shows the daily reward schedule and pays out its coins. The kit's onInitialize event refreshes
 * the panel, opens the canvas when a reward waits or keepOpen is set, and starts a routine that
 * updates the countdown each frame. The claim button only calls the kit; the coins are paid in the
 * handler of the kit's onClaimPrize event. UpdateUI is the central step: it asks the kit which day
 * is waiting and derives tile states, buttons and readyToClaim from that. Two sets of tiles are
 * kept: the assigned rewards objects, and the dailyRewardsUI widgets built in OnStart.
 */
using System.Collections;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Kits.DailyRewards;

namespace Busline.Game.Menu;

/// <summary>
/// The daily reward panel: seven day tiles, one claim a day in order, coins paid by day, the seven-day
/// counter <c>Dayz</c> and the first guidance step. The schedule itself (which day is waiting, the time
/// left, the stored claim times) is the daily-reward kit's <see cref="DailyRewards"/> on the same object.
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public const string TotalCoinsKey = "TotalCoins";
    public const string DayzKey = "Dayz";
    /// <summary>
    /// LevelSelection reads the same stored step under an equal key: this panel moves it from 0 to
    /// 1, the level list from 2 to 3. Both constants must hold the same string.
    /// </summary>
    public const string GuidanceKey = "FirestTimeCheckReward";
    public const string ClaimPromptText = "Claim your reward!!";
    public const string ClaimShortText = "Claim!!";

    /// <summary>Coins paid for days 1 to 7.</summary>
    public static readonly int[] CoinsByDay = { 50, 75, 100, 200, 300, 400, 500 };

    private DailyRewards? _kit;
    /// <summary>
    /// Handle of the running countdown routine, kept so that another initialize can stop it before
    /// starting a new one.
    /// </summary>
    private Routine? _tick;
    private bool _subscribed;

    public GameObject? canvas;
    /// <summary>Builds one of the kit's standard tile widgets under the given parent.</summary>
    public Func<Transform, DailyRewardUI> dayTileTemplate = DailyRewardUI.Build;
    public GameObject? dailyRewardsGroup;
    public GameObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseReward;
    public Button? buttonCloseWindow;
    public Text? textTimeDue;
    public Text? textTimeDue2;
    /// <summary>
    /// Indexed by day minus one. Within a tile, child 2 carries the RotateObject highlight and
    /// child 5 is the claimed mark, so reordering a tile's children breaks both.
    /// </summary>
    public GameObject[] rewards = Array.Empty<GameObject>();
    public GameObject[] tutorial = Array.Empty<GameObject>();
    /// <summary>
    /// Availability as UpdateUI last found it. While it is true, CheckTimeDifference skips its
    /// refresh.
    /// </summary>
    public bool readyToClaim;
    public readonly List<DailyRewardUI> dailyRewardsUI = new();
    public bool isDebug;
    public GameObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;

    public DailyRewards? kit => _kit;

    protected override void OnCreate()
    {
        canvas?.SetActive(false);
        _kit = GetComponent<DailyRewards>();
    }

    protected override void OnEnable()
    {
        // Needs the kit that OnCreate looked up. The flag keeps each handler attached once; a
        // second subscription would make one claim pay twice.
        if (_kit == null || _subscribed) return;
        _kit.onClaimPrize += OnClaimPrize;
        _kit.onInitialize += OnInitialize;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_kit == null || !_subscribed) return;
        _kit.onClaimPrize -= OnClaimPrize;
        _kit.onInitialize -= OnInitialize;
        _subscribed = false;
    }

    protected override void OnStart()
    {
        MarkClaimedTiles();

        if (_kit != null && dailyRewardsGroup != null)
        {
            for (int i = 0; i < _kit.rewards.Count; i++)
            {
                var tile = dayTileTemplate(dailyRewardsGroup.transform);
                // Days count from 1 while the reward list counts from 0.
                tile.day = i + 1;
                tile.reward = _kit.rewards[i];
                dailyRewardsUI.Add(tile);
            }
        }

        panelDebug?.SetActive(isDebug);
        // With a kit, the UpdateUI call below decides this button again; without one it stays
        // hidden.
        buttonClose?.gameObject.SetActive(false);
        buttonClaim?.onClick.AddListener(OnClaimButton);
        buttonCloseReward?.onClick.AddListener(OnCloseReward);
        buttonClose?.onClick.AddListener(HideCanvas);
        buttonCloseWindow?.onClick.AddListener(HideCanvas);
        if (_kit != null)
        {
            buttonAdvanceDay?.onClick.AddListener(_kit.AdvanceDay);
            buttonAdvanceHour?.onClick.AddListener(_kit.AdvanceHour);
            buttonReset?.onClick.AddListener(_kit.Reset);
            buttonReloadScene?.onClick.AddListener(_kit.Initialize);
        }

        UpdateUI();
    }

    /// <summary>Brings tiles, buttons and texts in line with the schedule.</summary>
    public void UpdateUI()
    {
        if (_kit == null) return;
        // Must come before the two reads below, so that they see the schedule after the check.
        _kit.CheckRewards();
        int waiting = _kit.availableReward;
        int last = _kit.lastReward;

        // Storing 1 keeps the tutorial from being switched on here again, and also satisfies the
        // step check in MarkClaimedTiles.
        if (Prefs.GetInt(GuidanceKey) == 0)
        {
            foreach (var t in tutorial) t.SetActive(true);
            Prefs.SetInt(GuidanceKey, 1);
        }

        bool available = false;
        foreach (var tile in dailyRewardsUI)
        {
            // The waiting day is tested first, so it wins over the claimed test. With waiting 3
            // and last 2, tiles 1 and 2 become claimed, tile 3 available and tiles 4 to 7
            // unavailable.
            if (tile.day == waiting)
            {
                tile.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                available = true;
            }
            else if (tile.day <= last) tile.state = DailyRewardState.CLAIMED;
            else tile.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            tile.Refresh();
        }
        // Before OnStart has built the widgets the loop finds nothing, so the kit's waiting day
        // alone decides.
        if (dailyRewardsUI.Count == 0) available = waiting > 0;

        if (available)
        {
            var tile = Tile(waiting - 1);
            if (tile != null)
            {
                SetHighlight(tile, true);
                SetTileInteractable(tile, true);
            }
        }
        else
        {
            foreach (var tile in rewards) SetHighlight(tile, false);
        }

        MarkClaimedTiles();

        // Exactly one of Claim and Close is shown, both driven by the same flag.
        buttonClaim?.gameObject.SetActive(available);
        buttonClose?.gameObject.SetActive(!available);

        if (available)
        {
            SnapToReward(waiting);
            SetTimeTexts(ClaimPromptText, ClaimShortText);
        }
        readyToClaim = available;
    }

    /// <summary>Pays the coins of <paramref name="day"/> and marks its tile claimed.</summary>
    public void ClaimPrize(int day)
    {
        // Day 3 pays CoinsByDay[2], which is 100, and raises the counter by one. A day outside 1
        // to 7 pays nothing and finds no tile, yet still hides the first tutorial object.
        if (day >= 1 && day <= 6)
        {
            using (Prefs.Batch())
            {
                Prefs.SetInt(TotalCoinsKey, Prefs.GetInt(TotalCoinsKey) + CoinsByDay[day - 1]);
                Prefs.SetInt(DayzKey, Prefs.GetInt(DayzKey) + 1);
            }
        }
        else if (day == 7)
        {
            using (Prefs.Batch())
            {
                Prefs.SetInt(TotalCoinsKey, Prefs.GetInt(TotalCoinsKey) + CoinsByDay[6]);
                // The seventh day restarts the counter, so MarkClaimedTiles has no tiles to mark
                // until the next claim.
                Prefs.SetInt(DayzKey, 0);
            }
        }
        var tile = Tile(day - 1);
        if (tile != null)
        {
            SetHighlight(tile, false);
            SetTileInteractable(tile, true);
            ClaimedMark(tile)?.SetActive(true);
        }
        if (tutorial.Length > 0) tutorial[0].SetActive(false);
    }

    /// <summary>The text of the pop-up after claiming a reward.</summary>
    public static string RewardText(Reward reward) =>
        reward.reward >= 1 ? string.Format("You got {0} {1}!", reward.reward, reward.unit) : string.Format("You got {0}!", reward.unit);

    private void OnClaimButton()
    {
        _kit?.ClaimPrize();
        // With a kit present, UpdateUI overwrites this with the real availability.
        readyToClaim = false;
        UpdateUI();
    }

    private void OnCloseReward()
    {
        panelReward?.SetActive(false);
        canvas?.SetActive(_kit != null && _kit.keepOpen);
    }

    private void HideCanvas() => canvas?.SetActive(false);

    private void OnInitialize(bool error, string? message)
    {
        // On an error the canvas is left as it was and no countdown starts.
        if (error || _kit == null) return;
        UpdateUI();
        if (_kit.availableReward > 0 || _kit.keepOpen) canvas?.SetActive(true);
        SnapToReward(_kit.availableReward);
        CheckTimeDifference();
        if (_tick != null) StopRoutine(_tick);
        _tick = StartRoutine(TickTime());
    }

    private void OnClaimPrize(int day)
    {
        if (_kit == null) return;
        panelReward?.SetActive(true);
        // The range check protects only the pop-up's lookup; ClaimPrize below runs for whatever
        // day arrives and applies its own limits.
        if (day >= 1 && day <= _kit.rewards.Count)
        {
            var reward = _kit.GetReward(day);
            if (imageReward != null) imageReward.texture = reward.sprite;
            if (textReward != null) textReward.text = RewardText(reward);
        }
        ClaimPrize(day);
    }

    private IEnumerator TickTime()
    {
        while (true)
        {
            _kit?.TickTime();
            CheckTimeDifference();
            yield return null;
        }
    }

    private void CheckTimeDifference()
    {
        if (_kit == null) return;
        // While time remains, both labels show the countdown and nothing else is refreshed.
        if (_kit.GetTimeDifference() > TimeSpan.Zero)
        {
            string text = _kit.GetFormattedTime();
            SetTimeTexts(text, text);
            return;
        }
        // Only act on the change: a reward that just came due (or is waiting) needs one refresh.
        if (readyToClaim) return;
        // UpdateUI then replaces this with the actual availability, so if no day is waiting the
        // next tick refreshes again.
        readyToClaim = true;
        UpdateUI();
        SnapToReward(_kit.availableReward);
    }

    private void MarkClaimedTiles()
    {
        // A counter of 3 marks rewards[0] to rewards[2]; the loop also stops at the end of the
        // array.
        int dayz = Prefs.GetInt(DayzKey);
        for (int i = 0; i < dayz && i < rewards.Length; i++)
        {
            if (Prefs.GetInt(GuidanceKey) != 1) break;
            var tile = rewards[i];
            if (tile.transform.childCount > 0) ClaimedMark(tile)?.SetActive(true);
            SetTileInteractable(tile, true);
        }
    }

    /// <summary>
    /// Brings the waiting tile forward. All seven tiles fit the panel, so instead of scrolling the row the
    /// claim button takes the keyboard and gamepad focus (unless a notice above the panel holds it).
    /// </summary>
    private void SnapToReward(int day)
    {
        // Day 0 means nothing is waiting, and a hidden canvas must not ask for the focus.
        if (day < 1 || canvas == null || !canvas.activeInHierarchy) return;
        // This only raises a flag; DefaultFocus picks the button in its late update, after the
        // buttons have been switched.
        DefaultFocus.Refresh();
    }

    private void SetTimeTexts(string first, string second)
    {
        // The countdown calls this each frame, so a label is written only when its text differs.
        if (textTimeDue != null && textTimeDue.text != first) textTimeDue.text = first;
        if (textTimeDue2 != null && textTimeDue2.text != second) textTimeDue2.text = second;
    }

    private GameObject? Tile(int index) => index >= 0 && index < rewards.Length ? rewards[index] : null;

    /// <summary>
    /// Child 5 exists only when there are at least six children; smaller tiles give null and
    /// callers skip them.
    /// </summary>
    private static GameObject? ClaimedMark(GameObject tile) =>
        tile.transform.childCount > 5 ? tile.transform.GetChild(5).gameObject : null;

    private static void SetHighlight(GameObject tile, bool on)
    {
        if (tile.transform.childCount <= 2) return;
        var spin = tile.transform.GetChild(2).gameObject.GetComponent<RotateObject>();
        if (spin != null) spin.enabled = on;
    }

    private static void SetTileInteractable(GameObject tile, bool on)
    {
        var b = tile.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }
}
