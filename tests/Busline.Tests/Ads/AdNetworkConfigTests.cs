/*
 * Checks that AdNetworkConfig.Parse turns comma-separated NAME=VALUE text into settings, falls
 * back to the defaults for null or blank text, and throws a FormatException that names the bad
 * item.
 */
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

public sealed class AdNetworkConfigTests
{
    [Fact]
    public void The_settings_text_sets_each_behaviour_and_leaves_the_rest_at_the_defaults()
    {
        var c = AdNetworkConfig.Parse("fill=0.5, latency=2,init=fail,show=fail,reward=after-close,close=never,countdown=1,clip=0.5");
        Assert.Equal(0.5, c.Fill);
        Assert.Equal(2f, c.Latency);
        Assert.True(c.InitFails);
        Assert.True(c.ShowFails);
        Assert.Equal(RewardTiming.AfterClose, c.Reward);
        Assert.True(c.CloseEventLost);
        Assert.Equal(1f, c.Countdown);
        Assert.Equal(0.5f, c.ClipSeconds);

        // With null the fill is 1, no failure is switched on and the reward comes at the finish;
        // blank text must then compare equal to this result as a whole config.
        var d = AdNetworkConfig.Parse(null);
        Assert.Equal(1.0, d.Fill);
        Assert.False(d.InitFails || d.ShowFails || d.CloseEventLost);
        Assert.Equal(RewardTiming.OnFinish, d.Reward);
        Assert.Equal(d, AdNetworkConfig.Parse("  "));
    }

    [Theory]
    [InlineData("fill=2", "fill must be a number from 0 to 1")]
    [InlineData("fill=lots", "fill must be a number")]
    [InlineData("latency=-1", "latency must be a number")]
    [InlineData("init=maybe", "init must be ok or fail")]
    [InlineData("reward=sometimes", "reward must be finish, after-close or never")]
    [InlineData("speed=3", "unknown setting 'speed'")]
    [InlineData("fill", "'fill' is not NAME=VALUE")]
    public void A_bad_item_is_named_in_the_error(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AdNetworkConfig.Parse(text));
        // The prefix is checked apart from the reason, so a row needs to hold just a fragment of
        // the message.
        Assert.StartsWith("--ads: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
