namespace Busline.Kits.DailyRewards;

/// <summary>Where the daily-reward schedule reads the local date and time; tests pass a clock they move.</summary>
public interface IDailyRewardClock
{
    DateTime Now { get; }
}

/// <summary>The computer's own local clock.</summary>
public sealed class SystemDailyRewardClock : IDailyRewardClock
{
    public static readonly SystemDailyRewardClock Shared = new();

    public DateTime Now => DateTime.Now;
}
