using Busline.Kits.DailyRewards;

namespace Busline.Tests.DailyRewards;

/// <summary>A local clock the test moves by hand.</summary>
internal sealed class ManualClock : IDailyRewardClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
