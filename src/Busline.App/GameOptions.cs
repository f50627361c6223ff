using Busline.Game.State;

namespace Busline.App;

/// <summary>Everything the command line asked for, checked and parsed.</summary>
public sealed record GameOptions
{
    /// <summary>Where the store, log, analytics and screenshots live; null means the default place.</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool SkipSplash { get; init; }
    public bool Offline { get; init; }
    /// <summary>Settings text for the simulated ad network, e.g. "fill=0.5,latency=2".</summary>
    public string? Ads { get; init; }
    /// <summary>The bot's plan, e.g. "city:1" or "city:all,offroad:all".</summary>
    public string? Autopilot { get; init; }
    /// <summary>Bus index 0 to 4 (the command line counts 1 to 5).</summary>
    public int? Bus { get; init; }
    /// <summary>A level to open directly (mode and 0-based index).</summary>
    public LevelChoice? Level { get; init; }
    /// <summary>Seed of every random draw; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Stop after this many seconds of real frames (frames of 1/60 s when headless).</summary>
    public double? MaxSeconds { get; init; }
    /// <summary>JSON report written on exit.</summary>
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    public double? ScreenshotAt { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
}
