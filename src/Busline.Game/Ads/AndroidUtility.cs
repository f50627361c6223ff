namespace Busline.Game.Ads;

/// <summary>Density conversions for the ad units' sizes and positions.</summary>
public static class AndroidUtility
{
    /// <summary>
    /// Device pixels for <paramref name="dp"/> density-independent units: dp × the display density (single
    /// precision), rounded to the nearest integer with ties to the even neighbour (131.25 → 131, 130.5 →
    /// 130, 131.5 → 132). Asks the platform every time; every handle is released, also when a call fails
    /// (the failure goes on to the caller).
    /// </summary>
    public static int ConvertDpToPx(int dp)
    {
        using var player = new PlatformClass(PlatformBridge.PlayerClass);
        using var activity = player.GetStaticObject("currentActivity");
        using var resources = activity.CallObject("getResources");
        using var metrics = resources.CallObject("getDisplayMetrics");
        float density = metrics.GetFloat("density");
        float px = dp * density;
        return (int)Math.Round((double)px, MidpointRounding.ToEven);
    }
}
