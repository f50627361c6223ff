using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>Shared helpers of the placement components.</summary>
internal static class PlacementWaits
{
    public static readonly WaitForSecondsRealtime PointOne = new(0.1f);
    public static readonly WaitForSecondsRealtime Two = new(2f);
    public static readonly WaitForSecondsRealtime Three = new(3f);

    /// <summary>Sets every button of the list (empty entries skipped) interactable or not.</summary>
    public static void SetInteractable(List<Button?> buttons, bool on)
    {
        foreach (var b in buttons)
            if (b != null && Component.IsLive(b)) b.interactable = on;
    }
}
