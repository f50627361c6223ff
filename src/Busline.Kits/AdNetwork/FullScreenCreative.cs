using System.Globalization;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.AdNetwork;

/// <summary>
/// A full-screen house ad on screen. The close button ("AdClose", also Escape and B) shows the seconds
/// left and works once the countdown is over; a rewarded clip can be closed at any time but pays only
/// when it has played to the end, counting "Reward in N s" meanwhile; an app-open splash also closes by
/// itself after <see cref="AppOpenSeconds"/>. Runs on real time, so a paused
/// game does not stop it.
/// </summary>
public sealed class FullScreenCreative : Component
{
    public CreativeMode mode;
    public HouseCampaign? campaign;
    public float countdown;
    public float clipSeconds;
    public Button? closeButton;
    public Text? closeLabel;
    public Text? status;
    public Image? progress;

    internal Action? onClick;
    internal Action? onFinished;
    internal Action? onClosed;

    /// <summary>An app-open splash closes by itself after this many real seconds.</summary>
    public const float AppOpenSeconds = 5f;

    private float _start = float.NaN;
    private int _shownSecond = -1;
    private bool _finished;
    private bool _closed;

    /// <summary>True once a rewarded clip has played to its end.</summary>
    public bool clipFinished => _finished;

    /// <summary>True when the close button would close the ad now.</summary>
    public bool canClose => mode == CreativeMode.Rewarded || Elapsed >= countdown;

    private float Elapsed => float.IsNaN(_start) ? 0f : Time.unscaledTime - _start;

    protected override void OnCreate() => _start = Time.unscaledTime;

    protected override void OnUpdate()
    {
        if (_closed) return;
        float t = Elapsed;
        if (mode == CreativeMode.AppOpen && t >= MathF.Max(countdown, AppOpenSeconds))
        {
            // A splash ad steps aside by itself; the player may skip it sooner.
            Close();
            return;
        }
        if (mode == CreativeMode.Rewarded && !_finished)
        {
            if (progress != null) progress.fillAmount = clipSeconds <= 0 ? 1f : Math.Clamp(t / clipSeconds, 0f, 1f);
            if (t >= clipSeconds)
            {
                _finished = true;
                onFinished?.Invoke();
            }
        }
        Refresh();
    }

    /// <summary>Updates the labels (only when the second shown changes).</summary>
    public void Refresh()
    {
        float t = Elapsed;
        int second = mode == CreativeMode.Rewarded
            ? (_finished ? -2 : (int)MathF.Ceiling(clipSeconds - t))
            : (canClose ? -2 : (int)MathF.Ceiling(countdown - t));
        if (second == _shownSecond) return;
        _shownSecond = second;
        string n = second.ToString(CultureInfo.InvariantCulture);
        switch (mode)
        {
            case CreativeMode.Rewarded:
                if (status != null) status.text = _finished ? "Reward earned" : "Reward in " + n + " s";
                if (closeLabel != null) closeLabel.text = "X";
                break;
            case CreativeMode.AppOpen:
                if (closeLabel != null) closeLabel.text = second == -2 ? "Continue to game" : "Skip in " + n;
                break;
            default:
                if (closeLabel != null) closeLabel.text = second == -2 ? "X" : n;
                break;
        }
    }

    /// <summary>The close button: closes the ad when the countdown allows it.</summary>
    public void Close()
    {
        if (_closed || !canClose) return;
        _closed = true;
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }

    public void Click() => onClick?.Invoke();
}
