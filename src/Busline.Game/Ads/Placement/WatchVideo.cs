using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Ads.Placement;

/// <summary>
/// A watch-video button: a press hands <see cref="RewadFunction"/> to the facade as the rewarded video's
/// reward and starts the facade's watch-video sequence (the video loading overlay, 3 real seconds, then
/// the rewarded video). Uses <see cref="WatchVideoButton"/>, or the button on its own object.
/// </summary>
public sealed class WatchVideo : Component
{
    public Button? WatchVideoButton;
    public ActionList RewadFunction = new();

    protected override void OnStart()
    {
        WatchVideoButton ??= GetComponent<Button>();
        WatchVideoButton?.onClick.AddListener(ShowWatchVideo);
    }

    public void ShowWatchVideo()
    {
        var ads = AdsController.Instance;
        ads.AddRewardEvent(RewadFunction);
        ads.ShowWatchVideoAD();
    }
}
