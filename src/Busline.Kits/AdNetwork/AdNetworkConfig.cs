using System.Globalization;

namespace Busline.Kits.AdNetwork;

/// <summary>When a rewarded clip pays its reward.</summary>
public enum RewardTiming
{
    /// <summary>The reward is reported the moment the clip finishes (the normal case).</summary>
    OnFinish,
    /// <summary>The reward arrives only after the ad has been closed (some networks do this).</summary>
    AfterClose,
    /// <summary>The clip never pays (a broken network).</summary>
    Never,
}

/// <summary>
/// How the local ad network behaves, read from a settings text such as
/// "fill=0.5,latency=2,init=fail,show=fail,reward=after-close,close=never". The defaults serve a player
/// well: every load fills within a fraction of a second and every ad plays and closes normally.
/// </summary>
public sealed record AdNetworkConfig
{
    /// <summary>Chance (0 to 1) that a load request fills.</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Real seconds from a load request to its outcome.</summary>
    public float Latency { get; init; } = 0.3f;

    /// <summary>The network refuses to initialise.</summary>
    public bool InitFails { get; init; }

    /// <summary>Every show request fails to play.</summary>
    public bool ShowFails { get; init; }

    public RewardTiming Reward { get; init; } = RewardTiming.OnFinish;

    /// <summary>The network never reports that a full-screen ad closed (its closed event is lost).</summary>
    public bool CloseEventLost { get; init; }

    /// <summary>Real seconds before a full-screen ad's close button can be used.</summary>
    public float Countdown { get; init; } = 3f;

    /// <summary>Real seconds a rewarded clip plays before it pays.</summary>
    public float ClipSeconds { get; init; } = 5f;

    /// <summary>The settings the game runs with (the launch options set it before the network starts);
    /// back to the defaults with every new world.</summary>
    public static AdNetworkConfig Current { get; set; } = new();

    static AdNetworkConfig() => Engine.Hosting.GameLoop.WorldReset += () => Current = new AdNetworkConfig();

    public const string Help =
        "fill=0..1, latency=SECONDS, init=ok|fail, show=ok|fail, reward=finish|after-close|never, close=event|never, countdown=SECONDS, clip=SECONDS";

    /// <summary>Reads a settings text; null or blank gives the defaults. Throws <see cref="FormatException"/>
    /// with a message naming the bad item.</summary>
    public static AdNetworkConfig Parse(string? text)
    {
        var c = new AdNetworkConfig();
        if (string.IsNullOrWhiteSpace(text)) return c;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq <= 0 || eq == raw.Length - 1) throw Bad($"'{raw}' is not NAME=VALUE");
            string key = raw[..eq].Trim().ToLowerInvariant();
            string value = raw[(eq + 1)..].Trim().ToLowerInvariant();
            c = key switch
            {
                "fill" => c with { Fill = Number(key, value, 0, 1) },
                "latency" => c with { Latency = (float)Number(key, value, 0, 600) },
                "countdown" => c with { Countdown = (float)Number(key, value, 0, 600) },
                "clip" => c with { ClipSeconds = (float)Number(key, value, 0, 600) },
                "init" => c with { InitFails = Switch(key, value, "ok", "fail") },
                "show" => c with { ShowFails = Switch(key, value, "ok", "fail") },
                "close" => c with { CloseEventLost = Switch(key, value, "event", "never") },
                "reward" => c with
                {
                    Reward = value switch
                    {
                        "finish" or "on-finish" => RewardTiming.OnFinish,
                        "after-close" => RewardTiming.AfterClose,
                        "never" => RewardTiming.Never,
                        _ => throw Bad($"reward must be finish, after-close or never, not '{value}'"),
                    },
                },
                _ => throw Bad($"unknown setting '{key}'"),
            };
        }
        return c;
    }

    private static double Number(string key, string value, double min, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsNaN(v) || v < min || v > max)
            throw Bad($"{key} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'");
        return v;
    }

    private static bool Switch(string key, string value, string off, string on)
    {
        if (value == off) return false;
        if (value == on) return true;
        throw Bad($"{key} must be {off} or {on}, not '{value}'");
    }

    private static FormatException Bad(string problem) => new($"--ads: {problem} (settings: {Help})");
}
