using System.Globalization;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Store;

namespace Busline.Kits.DailyRewards;

/// <summary>
/// The claim schedule of a daily reward cycle. One reward may be claimed per calendar day (local time),
/// always the day after the last one claimed; after the last day the cycle starts again at day 1.
/// A day missed does not cost the player anything: the next claim simply continues the row.
/// The schedule keeps its own state in the store under <see cref="KeyPrefix"/> keys.
/// <para>Events: <see cref="onInitialize"/> once the state has been read (with an error flag),
/// <see cref="onClaimPrize"/> with the day number (1-based) when a reward is claimed.</para>
/// </summary>
public sealed class DailyRewards : Component
{
    public const string KeyPrefix = "DailyRewards.";
    public const string LastRewardTimeKey = KeyPrefix + "LastRewardTime";
    public const string LastRewardKey = KeyPrefix + "LastReward";
    public const string DebugOffsetKey = KeyPrefix + "DebugOffsetMinutes";

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";

    private DateTime? _lastRewardTime;
    private int _storedLastReward;
    private bool _initialized;
    private long _formattedSecond = long.MinValue;
    private string _formattedTime = "00:00:00";

    /// <summary>The rewards of the cycle, day 1 first.</summary>
    public readonly List<Reward> rewards = new();

    /// <summary>The panel stays open after a reward pop-up is closed.</summary>
    public bool keepOpen;

    /// <summary>Local clock used for every decision; replace it before the component first runs.</summary>
    public IDailyRewardClock clock = SystemDailyRewardClock.Shared;

    /// <summary>Extra time added to the clock by the debug buttons (advance a day, an hour).</summary>
    public TimeSpan debugTime;

    /// <summary>The day (1-based) that may be claimed now; 0 when nothing is waiting.</summary>
    public int availableReward { get; private set; }

    /// <summary>The day (1-based) claimed last in the current cycle; 0 at the start of a cycle.</summary>
    public int lastReward { get; private set; }

    /// <summary>Time left until the next reward becomes available, as of the last tick.</summary>
    public TimeSpan timer { get; private set; }

    public bool isInitialized => _initialized;

    /// <summary>Raised after the stored state has been read. Arguments: error flag, error message.</summary>
    public event Action<bool, string?>? onInitialize;

    /// <summary>Raised when a day has been claimed, with its day number (1-based).</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>The current local time as the schedule sees it (clock plus debug offset).</summary>
    public DateTime now => clock.Now + debugTime;

    protected override void OnStart() => Initialize();

    /// <summary>Reads the stored state and raises <see cref="onInitialize"/>. Safe to call again (reload).</summary>
    public void Initialize()
    {
        string? error = null;
        if (rewards.Count == 0) error = "The daily reward cycle has no rewards.";

        debugTime = TimeSpan.FromMinutes(Prefs.GetInt(DebugOffsetKey));
        _storedLastReward = Prefs.GetInt(LastRewardKey);
        _lastRewardTime = null;
        string stored = Prefs.GetString(LastRewardTimeKey);
        if (stored.Length > 0)
        {
            if (DateTime.TryParseExact(stored, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            {
                _lastRewardTime = t;
            }
            else
            {
                // A damaged claim time would lock the panel for good; start the cycle again instead.
                Log.Warning($"Daily reward: stored claim time '{stored}' is not readable; the cycle starts again.");
                Prefs.DeleteKey(LastRewardTimeKey);
                Prefs.DeleteKey(LastRewardKey);
                _storedLastReward = 0;
            }
        }
        if (_storedLastReward < 0 || _storedLastReward > rewards.Count) _storedLastReward = 0;

        _initialized = error == null;
        if (_initialized)
        {
            CheckRewards();
            TickTime();
        }
        else
        {
            Log.Error("Daily reward: " + error);
        }
        onInitialize?.Invoke(error != null, error);
    }

    /// <summary>Works out which day is waiting (<see cref="availableReward"/>) and which was claimed last.</summary>
    public void CheckRewards()
    {
        int count = rewards.Count;
        if (count == 0)
        {
            availableReward = 0;
            lastReward = 0;
            return;
        }
        int last = _storedLastReward;
        if (_lastRewardTime is not DateTime claimed)
        {
            availableReward = 1;
            lastReward = 0;
            return;
        }
        if (now.Date > claimed.Date)
        {
            // A new calendar day: the next day of the row is waiting; after the last day a new cycle.
            if (last >= count) last = 0;
            lastReward = last;
            availableReward = last + 1;
        }
        else
        {
            // Claimed today already (or the clock was turned back): nothing until the next day begins.
            lastReward = last;
            availableReward = 0;
        }
    }

    /// <summary>Claims the waiting day. Does nothing when no day is waiting.</summary>
    public void ClaimPrize()
    {
        if (!_initialized) return;
        CheckRewards();
        if (availableReward <= 0)
        {
            Log.Info("Daily reward: nothing to claim yet.");
            return;
        }
        int day = availableReward;
        var at = now;
        using (Prefs.Batch())
        {
            Prefs.SetInt(LastRewardKey, day);
            Prefs.SetString(LastRewardTimeKey, at.ToString(TimeFormat, CultureInfo.InvariantCulture));
        }
        _storedLastReward = day;
        _lastRewardTime = new DateTime(at.Year, at.Month, at.Day, at.Hour, at.Minute, at.Second);
        CheckRewards();
        TickTime();
        onClaimPrize?.Invoke(day);
    }

    /// <summary>The reward of <paramref name="day"/> (1-based).</summary>
    public Reward GetReward(int day)
    {
        if (day < 1 || day > rewards.Count) throw new ArgumentOutOfRangeException(nameof(day), day, "No such day in the reward cycle.");
        return rewards[day - 1];
    }

    /// <summary>Time left until the next reward; zero while one is waiting.</summary>
    public TimeSpan GetTimeDifference()
    {
        if (!_initialized || availableReward > 0 || _lastRewardTime is not DateTime claimed) return TimeSpan.Zero;
        var next = claimed.Date.AddDays(1);
        var left = next - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Per-frame upkeep: refreshes <see cref="timer"/> and, once a second, its text.</summary>
    public void TickTime()
    {
        timer = GetTimeDifference();
        long second = (long)Math.Ceiling(timer.TotalSeconds);
        if (second == _formattedSecond) return;
        _formattedSecond = second;
        long h = second / 3600, m = second / 60 % 60, s = second % 60;
        _formattedTime = string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }

    /// <summary>The time left as "hh:mm:ss" (rounded up to the second), as of the last tick.</summary>
    public string GetFormattedTime() => _formattedTime;

    // ---- debug panel ------------------------------------------------------------------------------

    public void AdvanceDay() => AdvanceDebugTime(TimeSpan.FromDays(1));

    public void AdvanceHour() => AdvanceDebugTime(TimeSpan.FromHours(1));

    /// <summary>Forgets every claim: the cycle starts again at day 1.</summary>
    public void Reset()
    {
        using (Prefs.Batch())
        {
            Prefs.DeleteKey(LastRewardTimeKey);
            Prefs.DeleteKey(LastRewardKey);
            Prefs.DeleteKey(DebugOffsetKey);
        }
        debugTime = TimeSpan.Zero;
        _lastRewardTime = null;
        _storedLastReward = 0;
        CheckRewards();
        TickTime();
    }

    private void AdvanceDebugTime(TimeSpan by)
    {
        debugTime += by;
        Prefs.SetInt(DebugOffsetKey, (int)debugTime.TotalMinutes);
        CheckRewards();
        TickTime();
    }
}
