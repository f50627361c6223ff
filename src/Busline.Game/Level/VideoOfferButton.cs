using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Ads;

namespace Busline.Game.Level;

/// <summary>
/// A watch-video button on a level panel: it can be pressed only while a rewarded video is ready, and a
/// press hands its reward to the ad facade and asks for the video.
/// </summary>
public sealed class VideoOfferButton : Component
{
    /// <summary>Runs when the video's reward is earned (bound in the scene).</summary>
    public ActionList reward = new();

    private Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Watch);
    }

    protected override void OnUpdate()
    {
        if (_button == null) return;
        bool ready = AdsController.Instance.IsRewaredVideo();
        if (_button.interactable != ready) _button.interactable = ready;
    }

    public void Watch()
    {
        var ads = AdsController.Instance;
        if (!ads.IsRewaredVideo()) return;
        ads.AddRewardEvent(reward);
        ads.ShowRewaredVideo();
    }
}
