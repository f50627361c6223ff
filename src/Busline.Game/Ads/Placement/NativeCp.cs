using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// The house cross-promotion panel shown where the native ad would be: one promoted game's picture at a
/// time, 3 real seconds each, from the first at every opening; a tap opens that game's store page.
/// </summary>
public sealed class NativeCp : Component
{
    public List<NativeData> native = new();
    public Image? ads;
    public int cpcount;

    /// <summary>The store's details page address; the package id is appended unchanged.</summary>
    public string storeDetailsPage = CrossPromo.DefaultStorePage;

    private static readonly WaitForSecondsRealtime Period = new(3f);

    protected override void OnEnable()
    {
        cpcount = 0;
        if (native.Count > 0) StartRoutine(Rotate());
    }

    protected override void OnDisable() => StopAllRoutines();

    public void GameOpenLink()
    {
        if (cpcount < 0 || cpcount >= native.Count) return;
        Device.OpenURL(storeDetailsPage + native[cpcount].gamelink);
    }

    private IEnumerator Rotate()
    {
        Show();
        while (true)
        {
            yield return Period;
            cpcount++;
            if (cpcount > native.Count - 1) cpcount = 0;
            Show();
        }
    }

    private void Show()
    {
        if (ads != null) ads.texture = native[cpcount].ads_sprite;
    }
}
