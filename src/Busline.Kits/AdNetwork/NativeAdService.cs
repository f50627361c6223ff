namespace Busline.Kits.AdNetwork;

/// <summary>
/// The native service: a loaded ad is rendered into the card the game laid out (<see cref="NativeAdView"/>),
/// drawn as the house creative "AdNative", and removed again with the same view.
/// </summary>
public sealed class NativeAdService : AdServiceBase
{
    private readonly Dictionary<NativeAdView, NativeCreative> _cards = new(ReferenceEqualityComparer.Instance);

    internal NativeAdService() : base(AdFormat.Native) { }

    public event AdPlacementHandler? Loaded;
    public event AdErrorHandler? LoadFailed;
    public event AdPlacementHandler? Impressed;
    public event AdPlacementHandler? Clicked;
    public event AdPlacementHandler? Closed;
    public event AdPlacementHandler? VideoStarted;
    public event AdPlacementHandler? VideoEnded;
    /// <summary>A video in the card moved on (placement, progress 0 to 100).</summary>
    public event Action<string, int>? VideoProgressed;

    public int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(Impressed) + Count(Clicked) + Count(Closed) + Count(VideoStarted) +
        Count(VideoEnded) + Count(VideoProgressed);

    /// <summary>Cards on screen now.</summary>
    public int CardsShown
    {
        get
        {
            int n = 0;
            foreach (var c in _cards.Values) if (Engine.Component.IsLive(c)) n++;
            return n;
        }
    }

    /// <summary>Cards removed through <see cref="CleanAdView"/> so far.</summary>
    public int CleanRequests { get; private set; }

    public void LoadAd(string placementId, IReadOnlyDictionary<string, object>? extras) => RequestFill(placementId);

    /// <summary>Renders the placement's cached ad into the card; nothing happens when none is cached.</summary>
    public void RenderAdToScene(string placementId, NativeAdView view, IReadOnlyDictionary<string, string>? extras)
    {
        ArgumentNullException.ThrowIfNull(view);
        var ad = Take(placementId);
        if (ad == null) return;
        if (_cards.Remove(view, out var old) && Engine.Component.IsLive(old)) Engine.GameObject.Destroy(old.gameObject);
        _cards[view] = AdCreatives.Native(ad, view, () => AdNetwork.Schedule(0f, () => Clicked?.Invoke(placementId)));
        AdNetwork.Schedule(0f, () => Impressed?.Invoke(placementId));
    }

    /// <summary>Removes the card rendered into <paramref name="view"/> (nothing when the view is null or unknown).</summary>
    public void CleanAdView(string placementId, NativeAdView? view)
    {
        CleanRequests++;
        if (view == null) return;
        if (_cards.Remove(view, out var card) && Engine.Component.IsLive(card))
        {
            Engine.GameObject.Destroy(card.gameObject);
            AdNetwork.Schedule(0f, () => Closed?.Invoke(placementId));
        }
    }

    protected override void Attempted(string placementId, AdCallbackInfo info) { }

    protected override void Filled(string placementId, AdCallbackInfo info) => Loaded?.Invoke(placementId);

    protected override void Failed(string placementId, AdCallbackInfo info, string code, string message) =>
        LoadFailed?.Invoke(placementId, code, message);
}
