namespace Busline.Kits.DailyRewards;

/// <summary>How a day tile looks: waiting to be claimed today, claimed already, or still ahead.</summary>
public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE,
    UNCLAIMED_UNAVAILABLE,
    CLAIMED,
}
