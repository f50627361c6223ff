using System.Collections;
using System.Globalization;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Logging;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// A free-standing promotion rotator for any panel: every 5 real seconds it moves on to the next entry
/// (starting with the one after the current index) and shows its picture; a tap opens the link of the
/// entry on show. <see cref="Ads"/> starts it from the first entry; opening the object starts it where
/// it stood when <see cref="isEnablebool"/> is set.
/// </summary>
public sealed class CPAds : Component
{
    public bool isEnablebool;
    public List<CPAdInfo> cpAdsInfo = new();
    public Image? Adsimg;
    public int currentAds;

    private static readonly WaitForSecondsRealtime Period = new(5f);
    private Routine? _rotation;

    protected override void OnEnable()
    {
        if (isEnablebool) StartRotation();
    }

    protected override void OnDisable() => _rotation = null;

    public void Ads()
    {
        if (Adsimg != null) Adsimg.gameObject.SetActive(true);
        currentAds = 0;
        StartRotation();
    }

    public void CustomAdsUnActive()
    {
        if (Adsimg != null) Adsimg.gameObject.SetActive(false);
    }

    public void ClickAds()
    {
        if (currentAds < 0 || currentAds >= cpAdsInfo.Count) return;
        Device.OpenURL(cpAdsInfo[currentAds].linkgame);
    }

    private void StartRotation()
    {
        if (cpAdsInfo.Count == 0 || !gameObject.activeInHierarchy) return;
        StopRoutine(_rotation);
        _rotation = StartRoutine(Rotation());
    }

    private IEnumerator Rotation()
    {
        while (true)
        {
            Log.Info(currentAds.ToString(CultureInfo.InvariantCulture));
            currentAds++;
            if (currentAds >= cpAdsInfo.Count) currentAds = 0;
            if (Adsimg != null) Adsimg.texture = cpAdsInfo[currentAds].cpImg;
            yield return Period;
        }
    }
}
