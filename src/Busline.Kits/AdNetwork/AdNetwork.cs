using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Hosting;

namespace Busline.Kits.AdNetwork;

/// <summary>
/// The local ad mediation network the game talks to where a phone build would call a vendor's SDK.
/// Initialise it once with an app id, key and listener; then each format has its service
/// (<see cref="Interstitial"/>, <see cref="Rewarded"/>, <see cref="Banner"/>, <see cref="Native"/>,
/// <see cref="AppOpen"/>) with load / ready / show / hide / clean and the events a unit registers for.
/// Every outcome and event is queued and delivered on the main thread, in a later frame, by the
/// network's own long-lived object. Its ads are house campaigns for our own games, drawn as widgets in
/// the game window (named "AdClose", "AdInstall", "AdBanner", "AdNative" … for players, the bot and tests).
/// Fill rate, latency and failures follow <see cref="AdNetworkConfig.Current"/>; random draws come
/// from <see cref="GameRandom"/>. The app key is kept for the requests and never written anywhere.
/// </summary>
public static class AdNetwork
{
    public const string NetworkName = "Busline House Ads";

    private static readonly List<Scheduled> _queue = new();
    private static readonly List<Action> _due = new();
    private static AdNetworkRunner? _runner;
    private static int _requests;
    // Held for the requests a real network would sign; never logged, shown or stored.
    private static string _appKey = "";

    static AdNetwork()
    {
        GameLoop.WorldReset += Reset;
        Reset();
    }

    /// <summary>True once initialisation has succeeded.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True once <see cref="Initialize"/> has been called (whatever its outcome).</summary>
    public static bool InitializeCalled { get; private set; }

    public static string AppId { get; private set; } = "";

    public static FullScreenAdService Interstitial { get; private set; } = null!;
    public static FullScreenAdService Rewarded { get; private set; } = null!;
    public static BannerAdService Banner { get; private set; } = null!;
    public static NativeAdService Native { get; private set; } = null!;
    public static AppOpenAdService AppOpen { get; private set; } = null!;

    internal static AdNetworkConfig Config => AdNetworkConfig.Current;

    /// <summary>True while a full-screen ad (interstitial, rewarded or app-open) covers the window: what the
    /// game paints in its own immediate-mode pass (banner strips) and the banner and card stay under it.</summary>
    public static bool FullScreenShowing => Interstitial.IsShowing || Rewarded.IsShowing || AppOpen.IsShowing;

    /// <summary>Starts the network. The listener hears exactly one outcome, on the main thread, a frame or more later.</summary>
    public static void Initialize(string appId, string appKey, IAdInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        InitializeCalled = true;
        AppId = appId ?? "";
        _appKey = appKey ?? "";
        string? problem =
            Config.InitFails ? "the network was set to refuse initialisation (--ads init=fail)"
            : AppId.Length == 0 ? "the app id is empty"
            : _appKey.Length == 0 ? "the app key is empty"
            : null;
        Schedule(0.1f, () =>
        {
            if (problem != null)
            {
                listener.initFail(problem);
                return;
            }
            IsInitialized = true;
            listener.initSuccess();
        });
    }

    /// <summary>True when the device can reach the network (loads fail without it).</summary>
    internal static bool Online => Device.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of real time
    /// (at the earliest in the next frame).</summary>
    internal static void Schedule(float seconds, Action action)
    {
        EnsureRunner();
        _queue.Add(new Scheduled(Time.unscaledTime + seconds, action));
    }

    internal static string NextRequestId() => AdCallbackInfo.NewRequestId(++_requests);

    internal static AdNetworkRunner EnsureRunner()
    {
        if (Component.IsLive(_runner)) return _runner!;
        var go = new GameObject("AdNetwork");
        GameObject.DontDestroyOnLoad(go);
        _runner = go.AddComponent<AdNetworkRunner>();
        return _runner;
    }

    /// <summary>Delivers what is due; called by the runner once per frame.</summary>
    internal static void Pump()
    {
        float now = Time.unscaledTime;
        // Actions may queue more; those wait for a later frame.
        int count = _queue.Count;
        int write = 0;
        _due.Clear();
        for (int i = 0; i < count; i++)
        {
            var s = _queue[i];
            if (s.At <= now) _due.Add(s.Action);
            else _queue[write++] = s;
        }
        if (_due.Count == 0) return;
        _queue.RemoveRange(write, count - write);
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i](); }
            catch (Exception e) { Engine.Logging.Log.Exception(e, "ad network event"); }
        }
        _due.Clear();
    }

    /// <summary>A fresh, uninitialised network with empty caches (every new world).</summary>
    public static void Reset()
    {
        _queue.Clear();
        _runner = null;
        _requests = 0;
        _appKey = "";
        AppId = "";
        IsInitialized = false;
        InitializeCalled = false;
        Interstitial = new FullScreenAdService(AdFormat.Interstitial);
        Rewarded = new FullScreenAdService(AdFormat.RewardedVideo);
        Banner = new BannerAdService();
        Native = new NativeAdService();
        AppOpen = new AppOpenAdService();
    }

    private readonly record struct Scheduled(float At, Action Action);
}

/// <summary>The formats the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
    Banner,
    Native,
    AppOpen,
}
