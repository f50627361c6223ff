using System.Collections;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>
/// Some networks lose the closed event of a full-screen ad. A unit numbers each show; once the ad has
/// left the screen the watch gives the report a moment and then has the unit act as if it came, so the
/// loading overlay never stays over the screen and the next ad is still asked for.
/// </summary>
internal sealed class CloseReportWatch
{
    /// <summary>Real seconds after an ad left the screen that its close report may take.</summary>
    public const float Grace = 1f;

    private int _shows;
    private int _closed;

    /// <summary>Numbers a show that has just started.</summary>
    public int BeginShow() => ++_shows;

    /// <summary>The network reported the close of the latest show.</summary>
    public void Closed() => _closed = _shows;

    public IEnumerator Watch(FullScreenAdService service, int show, string what, Action recover)
    {
        while (service.IsShowing) yield return null;
        yield return new WaitForSecondsRealtime(Grace);
        if (_closed >= show) yield break;
        _closed = show;
        Log.Warning($"{what} left the screen without a close report from the network; taking the loading overlay down.");
        recover();
    }
}
