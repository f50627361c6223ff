using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// The house cross-promotion banner: while its object is on it shows one promoted game after another
/// (title picture and three pictures), 3 real seconds each, from the first at every opening; a tap opens
/// the store page of the game on show. Opening it hides the network banner.
/// </summary>
public sealed class BannerCp : Component
{
    public List<BannerData> banner = new();
    public Image? cptitle;
    public Image? Image1;
    public Image? Image2;
    public Image? Image3;
    public int cpcount;

    /// <summary>The store's details page address; the package id is appended unchanged.</summary>
    public string storeDetailsPage = CrossPromo.DefaultStorePage;

    private static readonly WaitForSecondsRealtime Period = new(3f);

    protected override void OnEnable()
    {
        cpcount = 0;
        AdsController.Registered?.HideBanner();
        if (banner.Count > 0) StartRoutine(Rotate());
    }

    protected override void OnDisable() => StopAllRoutines();

    public void GameOpenLink()
    {
        if (cpcount < 0 || cpcount >= banner.Count) return;
        Device.OpenURL(storeDetailsPage + banner[cpcount].gamelink);
    }

    private IEnumerator Rotate()
    {
        Show();
        while (true)
        {
            yield return Period;
            cpcount++;
            if (cpcount > banner.Count - 1) cpcount = 0;
            Show();
        }
    }

    private void Show()
    {
        var e = banner[cpcount];
        if (cptitle != null) cptitle.texture = e.gamebg;
        if (Image1 != null) Image1.texture = e.Image1;
        if (Image2 != null) Image2.texture = e.Image2;
        if (Image3 != null) Image3.texture = e.Image3;
    }
}
