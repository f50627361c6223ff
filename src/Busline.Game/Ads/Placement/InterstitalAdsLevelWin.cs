using System.Collections;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// On a level-end panel: when the panel opens its buttons lock, and after <see cref="waittime"/> real
/// seconds — when ads are available — the loading overlay goes up, 2 seconds later an interstitial is
/// asked for; then the buttons unlock and <see cref="nativeadsload"/> runs. Closing the panel runs
/// <see cref="disableEvent"/>. The waits run on real time, so they go on while the game is paused.
/// </summary>
public sealed class InterstitalAdsLevelWin : Component
{
    public float waittime = 3;
    public List<Button?> btns = new();
    public ActionList? nativeadsload;
    public ActionList? disableEvent;

    protected override void OnEnable() => CompletAdsWin();

    protected override void OnDisable() => disableEvent?.Invoke();

    /// <summary>Runs the interstitial sequence again from the start.</summary>
    public void CompletAdsWin() => StartRoutine(Sequence());

    public void ButtonsIntreactableFalseorTrue(bool on) => PlacementWaits.SetInteractable(btns, on);

    private IEnumerator Sequence()
    {
        ButtonsIntreactableFalseorTrue(false);
        yield return new WaitForSecondsRealtime(waittime);
        var ads = AdsController.Instance;
        if (ads.AdAvailability())
        {
            if (GameObject.IsLive(ads._LoadingScreen)) ads._LoadingScreen!.SetActive(true);
            yield return PlacementWaits.Two;
            ads.ShowInterstitial();
        }
        ButtonsIntreactableFalseorTrue(true);
        nativeadsload?.Invoke();
    }
}
