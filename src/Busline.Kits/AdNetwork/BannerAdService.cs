/*
 * Keeps one Slot per placement, holding what the caller wants (visibility, rectangle, scenario)
 * beside what exists (the filled ad and its creative). The public show, hide and clean methods
 * only edit the slot and then call Refresh, which brings the screen into line with it. Loads run
 * through the base class, and Filled moves the result into the slot, so show and load may come in
 * either order. Each new creative also starts a timer that later swaps in another campaign.
 */
namespace Busline.Kits.AdNetwork;

/// <summary>
/// The banner service: a loaded banner is shown in a pixel rectangle (the house creative "AdBanner"),
/// hidden and shown again where it was, or cleaned away. While it is on screen it refreshes itself with
/// a new campaign every <see cref="RefreshSeconds"/> of real time.
/// </summary>
public sealed class BannerAdService : AdServiceBase
{
    public const float RefreshSeconds = 30f;

    /// <summary>
    /// Slots are created on first use and stay for the life of the service, so a placement's
    /// rectangle and size survive hiding and cleaning.
    /// </summary>
    private readonly Dictionary<string, Slot> _slots = new();

    internal BannerAdService() : base(AdFormat.Banner) { }

    public event AdInfoHandler? AutoRefreshed;
    public event AdErrorHandler? AutoRefreshFailed;
    public event AdInfoHandler? Clicked;
    public event AdPlacementHandler? Closed;
    public event AdInfoHandler? CloseButtonTapped;
    public event AdInfoHandler? Impressed;
    public event AdPlacementHandler? Loaded;
    public event AdErrorHandler? LoadFailed;
    public event AdInfoHandler? SourceAttempt;
    public event AdInfoHandler? SourceFilled;
    public event AdSourceErrorHandler? SourceLoadFailed;
    public event AdInfoHandler? BiddingAttempt;
    public event AdInfoHandler? BiddingFilled;
    public event AdSourceErrorHandler? BiddingFailed;

    public int HandlerCount =>
        Count(AutoRefreshed) + Count(AutoRefreshFailed) + Count(Clicked) + Count(Closed) + Count(CloseButtonTapped) +
        Count(Impressed) + Count(Loaded) + Count(LoadFailed) + Count(SourceAttempt) + Count(SourceFilled) +
        Count(SourceLoadFailed) + Count(BiddingAttempt) + Count(BiddingFilled) + Count(BiddingFailed);

    /// <summary>Hide requests received so far.</summary>
    public int HideRequests { get; private set; }

    /// <summary>True while the placement's banner is on screen.</summary>
    public bool IsVisible(string placementId) => _slots.TryGetValue(placementId ?? "", out var s) && Engine.Component.IsLive(s.Creative);

    /// <summary>Where the placement's banner was last placed, if anywhere.</summary>
    public AdRect? PlacedAt(string placementId) => _slots.TryGetValue(placementId ?? "", out var s) ? s.Rect : null;

    public void LoadAd(string placementId, IReadOnlyDictionary<string, object>? extras)
    {
        var slot = SlotOf(placementId);
        // A missing entry, or one that is not an AdSize, keeps the size from an earlier load. The
        // size matters only while no rectangle has been given.
        if (extras != null && extras.TryGetValue(AdExtras.BannerSize, out var size) && size is AdSize s)
            slot.Size = s;
        RequestFill(placementId);
    }

    /// <summary>Places the banner and shows it (at once when loaded, else as soon as a load fills).</summary>
    public void ShowAd(string placementId, AdRect rect, IReadOnlyDictionary<string, string>? extras)
    {
        var slot = SlotOf(placementId);
        slot.Rect = rect;
        // Read when a creative is built; a banner already showing this ad is only moved and keeps
        // the scenario it was built with.
        slot.Scenario = Scenario(extras);
        slot.Wanted = true;
        Refresh(placementId, slot);
    }

    /// <summary>Shows the banner again where it was last placed (the top-left corner at its loaded size when never placed).</summary>
    public void ReShowAd(string placementId)
    {
        var slot = SlotOf(placementId);
        slot.Wanted = true;
        Refresh(placementId, slot);
    }

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideAd(string placementId)
    {
        HideRequests++;
        var slot = SlotOf(placementId);
        slot.Wanted = false;
        Refresh(placementId, slot);
    }

    /// <summary>Removes the banner and forgets its ad.</summary>
    public void CleanAd(string placementId)
    {
        var slot = SlotOf(placementId);
        slot.Wanted = false;
        // Dropping the ad also stops the pending refresh timer, whose check no longer matches, and
        // a later show waits for a new fill.
        slot.Ad = null;
        Forget(placementId);
        Refresh(placementId, slot);
    }

    private Slot SlotOf(string placementId)
    {
        placementId ??= "";
        if (!_slots.TryGetValue(placementId, out var s)) _slots[placementId] = s = new Slot();
        return s;
    }

    /// <summary>
    /// Safe to call repeatedly: it compares the slot with the screen and either removes, moves or
    /// rebuilds the creative. Call it after changing Wanted, Rect or Ad, or the screen keeps the
    /// old state.
    /// </summary>
    private void Refresh(string placementId, Slot slot)
    {
        bool show = slot.Wanted && slot.Ad != null;
        if (!show)
        {
            if (Engine.Component.IsLive(slot.Creative)) Engine.GameObject.Destroy(slot.Creative!.gameObject);
            slot.Creative = null;
            return;
        }
        // With no rectangle and no size, the banner is 320 by 50 at the top-left corner.
        var rect = slot.Rect ?? new AdRect(0, 0, slot.Size?.width ?? 320, slot.Size?.height ?? 50);
        var ad = slot.Ad!;
        // The same ad is only moved, so a repeated show raises no second Impressed and starts no
        // second timer. HouseAd is a record, so this compares values, not references.
        if (Engine.Component.IsLive(slot.Creative) && slot.Creative!.Ad == ad)
        {
            slot.Creative.Place(rect);
            return;
        }
        if (Engine.Component.IsLive(slot.Creative)) Engine.GameObject.Destroy(slot.Creative!.gameObject);
        // Click and impression share this info, fixed now, so later scenario changes do not alter
        // what this creative reports.
        var info = WithScenario(ad.Info, slot.Scenario);
        slot.Creative = AdCreatives.Banner(ad, rect, () => AdNetwork.Schedule(0f, () => Clicked?.Invoke(placementId, info)));
        AdNetwork.Schedule(0f, () => Impressed?.Invoke(placementId, info));
        ScheduleRefresh(placementId, slot, ad);
    }

    private void ScheduleRefresh(string placementId, Slot slot, HouseAd shown)
    {
        AdNetwork.Schedule(RefreshSeconds, () =>
        {
            // Ends the chain when the banner was hidden or cleaned, or its ad replaced, in the
            // meantime. Showing it again builds a new creative, which starts its own timer.
            if (slot.Ad != shown || !IsVisible(placementId)) return;
            if (!AdNetwork.Online)
            {
                AutoRefreshFailed?.Invoke(placementId, AdErrorCodes.NetworkUnreachable, "the network is unreachable");
                // Offline, the current banner stays up and the same ad is tried again 30 seconds
                // later.
                ScheduleRefresh(placementId, slot, shown);
                return;
            }
            // The new campaign is picked directly, not through RequestFill, so LoadRequests and
            // the configured fill chance play no part. The price carries over from the ad being
            // replaced.
            var campaign = HouseCampaigns.Pick();
            var info = new AdCallbackInfo
            {
                placementId = placementId, format = Format.ToString(), scenarioId = slot.Scenario,
                adsourceId = "house-" + campaign.Id, campaign = campaign.Title, requestId = AdNetwork.NextRequestId(),
                ecpm = shown.Info.ecpm,
            };
            slot.Ad = new HouseAd(campaign, info);
            // The changed ad makes Refresh rebuild the creative, which queues Impressed and
            // schedules the next swap.
            Refresh(placementId, slot);
            AutoRefreshed?.Invoke(placementId, info);
        });
    }

    protected override void Attempted(string placementId, AdCallbackInfo info)
    {
        SourceAttempt?.Invoke(placementId, info);
        BiddingAttempt?.Invoke(placementId, info);
    }

    protected override void Filled(string placementId, AdCallbackInfo info)
    {
        var slot = SlotOf(placementId);
        // The base class caches the ad just before calling this; taking it out makes the slot its
        // holder, so HasAdReady turns false for the placement. It is set before the events so that
        // a Loaded handler calling ShowAd displays it at once.
        slot.Ad = Take(placementId);
        BiddingFilled?.Invoke(placementId, info);
        SourceFilled?.Invoke(placementId, info);
        Loaded?.Invoke(placementId);
        // Runs last to honour a show made before the fill, or a hide or clean made by a handler
        // above.
        Refresh(placementId, slot);
    }

    protected override void Failed(string placementId, AdCallbackInfo info, string code, string message)
    {
        // The slot is left alone, so a banner already on screen survives a failed reload.
        BiddingFailed?.Invoke(placementId, info, code, message);
        SourceLoadFailed?.Invoke(placementId, info, code, message);
        LoadFailed?.Invoke(placementId, code, message);
    }

    private sealed class Slot
    {
        public AdRect? Rect;
        public AdSize? Size;
        public string Scenario = "";
        public bool Wanted;
        public HouseAd? Ad;
        public BannerCreative? Creative;
    }
}
