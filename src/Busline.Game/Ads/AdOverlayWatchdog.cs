using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// Keeps a loading overlay from covering the screen for good when the network loses an event (a close
/// that never arrives): once the overlay has been up for <see cref="limitSeconds"/> real seconds with no
/// full-screen ad on screen, it switches the overlay off and says so in the log.
/// </summary>
public sealed class AdOverlayWatchdog : Component
{
    /// <summary>Longer than any wait the game puts in front of an ad (3 s, or 1 + 5 s for the app-open frame).</summary>
    public float limitSeconds = 8f;

    private float _uncoveredSince;

    protected override void OnEnable() => _uncoveredSince = Time.unscaledTime;

    protected override void OnUpdate()
    {
        if (AdNetwork.FullScreenShowing)
        {
            _uncoveredSince = Time.unscaledTime;
            return;
        }
        if (Time.unscaledTime - _uncoveredSince < limitSeconds) return;
        Log.Warning($"{gameObject.name} was left up with no ad on screen; switched off.");
        gameObject.SetActive(false);
    }
}
