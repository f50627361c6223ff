using System.Collections.Concurrent;
using Busline.Engine.Audio;

namespace Busline.Game.Art.Sounds;

/// <summary>
/// Every clip the game plays, synthesised in code on first use and kept for the whole run. Clips are
/// immutable, so <see cref="WarmUp"/> can build them on a worker thread while the start-up scene runs;
/// a clip asked for before the worker reaches it is built on the spot (each clip is built exactly once).
/// </summary>
public sealed class SoundBank
{
    // Effects by id: 0 buy/click, 1 back, 2 confirm, 3 open/select, 4 whoosh.
    public const string Click = "Click";
    public const string Back = "Back";
    public const string Confirm = "Confirm";
    public const string Select = "Select";
    public const string Whoosh = "Whoosh";

    // Music by id: 0 menu, 1 level, 5 level complete, 6 level failed.
    public const string MenuMusic = "MenuMusic";
    public const string LevelMusic = "LevelMusic";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFailed = "LevelFailed";

    public const string Horn1 = "Horn1";
    public const string Horn2 = "Horn2";
    public const string DoorOpen = "DoorOpen";
    public const string DoorClose = "DoorClose";
    public const string CarIdle = "CarIdle";
    public const string CarCruise = "CarCruise";
    public const string EngineLoop = "EngineLoop";

    public const string Coin = "Coin";
    public const string CoinSpent = "CoinSpent";
    public const string DailyReward = "DailyReward";
    public const string CheckPoint = "CheckPoint";
    public const string Garage = "Garage";
    public const string Victory = "Victory";
    public const string FreeModeCoin = "FreeModeCoin";
    public const string Video = "Video";

    private static readonly Lazy<SoundBank> _shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, double> _buildMs = new(StringComparer.Ordinal);
    private Task? _warmUp;

    /// <summary>The bank of this run.</summary>
    public static SoundBank Shared => _shared.Value;

    public SoundBank()
    {
        Add(Click, EffectSounds.Click);
        Add(Back, EffectSounds.Back);
        Add(Confirm, EffectSounds.Confirm);
        Add(Select, EffectSounds.Select);
        Add(Whoosh, EffectSounds.Whoosh);

        Add(MenuMusic, MusicSounds.Menu);
        Add(LevelMusic, MusicSounds.Level);
        Add(LevelComplete, MusicSounds.Complete);
        Add(LevelFailed, MusicSounds.Failed);
        Add(Victory, MusicSounds.Victory);

        Add(Horn1, VehicleSounds.HornHigh);
        Add(Horn2, VehicleSounds.HornLow);
        Add(DoorOpen, VehicleSounds.DoorOpen);
        Add(DoorClose, VehicleSounds.DoorClose);
        Add(CarIdle, VehicleSounds.CarIdle);
        Add(CarCruise, VehicleSounds.CarCruise);
        Add(EngineLoop, VehicleSounds.Engine);

        Add(Coin, EffectSounds.Coin);
        Add(CoinSpent, EffectSounds.CoinSpent);
        Add(DailyReward, EffectSounds.DailyReward);
        Add(CheckPoint, EffectSounds.CheckPoint);
        Add(Garage, EffectSounds.Garage);
        Add(FreeModeCoin, EffectSounds.FreeModeCoin);
        Add(Video, EffectSounds.Video);
    }

    /// <summary>Every clip name the bank can build.</summary>
    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Milliseconds each built clip took (for the log and benchmarks).</summary>
    public IReadOnlyDictionary<string, double> BuildMilliseconds => _buildMs;

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>The clip called <paramref name="name"/>, built now if it has not been yet.</summary>
    public AudioClip Get(string name)
    {
        if (!_clips.TryGetValue(name, out var lazy))
            throw new KeyNotFoundException($"the sound bank has no clip called '{name}'");
        return lazy.Value;
    }

    /// <summary>Starts building every clip on worker threads; returns at once. Clips asked for meanwhile are waited for or built on the spot.</summary>
    public Task WarmUp()
    {
        lock (_clips)
        {
            if (_warmUp != null) return _warmUp;
            var all = _clips.Values.ToArray();
            _warmUp = Task.Run(() => Parallel.ForEach(all, lazy => _ = lazy.Value));
            return _warmUp;
        }
    }

    /// <summary>Music by id: 0 menu, 1 level, 5 complete, 6 failed; 2 to 4 are unused and repeat the level loop.</summary>
    public AudioClip[] MusicClips()
    {
        var level = Get(LevelMusic);
        return [Get(MenuMusic), level, level, level, level, Get(LevelComplete), Get(LevelFailed)];
    }

    /// <summary>Effects by id 0 to 4.</summary>
    public AudioClip[] EffectClips() => [Get(Click), Get(Back), Get(Confirm), Get(Select), Get(Whoosh)];

    public AudioClip[] HornClips() => [Get(Horn1), Get(Horn2)];

    /// <summary>Element 0 the door opening, element 1 the door closing.</summary>
    public AudioClip[] DoorClips() => [Get(DoorOpen), Get(DoorClose)];

    public AudioClip[] CarClips() => [Get(CarIdle), Get(CarCruise)];

    private void Add(string name, Func<AudioClip> build)
    {
        _clips.Add(name, new Lazy<AudioClip>(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var clip = build();
            _buildMs[name] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return clip;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
