using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Game.Ads;
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

/// <summary>
/// A fresh world with the real ad facade (from its template) on a reachable network, the ad network set
/// by <c>config</c>, and every log line kept. <see cref="Ready"/> runs until the first loads have filled.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public readonly MemoryStore Store = new();
    private readonly Action<LogLevel, string> _sink;

    public AdsFixture(string? config = null, Action? before = null)
    {
        Device.ResetForTests();
        Device.Settings.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Device.Settings.SystemMemorySize = 4096;
        Device.Settings.DeviceModel = "Test Phone";
        Prefs.Use(Store);
        AdNetworkConfig.Current = AdNetworkConfig.Parse(config);
        _sink = (l, t) => { lock (Lines) Lines.Add((l, t)); };
        Log.Written += _sink;
        before?.Invoke();
        Ads = AdsController.Instance;
    }

    public AdsController Ads { get; }

    /// <summary>Runs until the network has started and the first loads have had time to fill.</summary>
    public AdsFixture Ready()
    {
        Assert.True(Host.RunUntil(() => Ads.isAdNetworkInitialized, 2f), "the ad network should start");
        Host.Run(1.6f);
        return this;
    }

    public bool Logged(string text) => Lines.Exists(l => l.Text == text);

    public int Count(string text) => Lines.FindAll(l => l.Text == text).Count;

    public bool LoggedStart(string start) => Lines.Exists(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    public static bool On(GameObject? go) => go != null && go.activeInHierarchy;

    public void Dispose()
    {
        Log.Written -= _sink;
        Device.ResetForTests();
    }
}
