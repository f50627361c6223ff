/*
 * Checks how density-independent sizes become device pixels and how the banner and the native card
 * are laid out from them. The first two tests call the conversion directly and watch the count of
 * live platform handles, which must return to zero on success and on failure. The layout tests use
 * a fixture with density 2.625, where the expected sizes follow from the same rounding: 320 by 50
 * dp gives 840 by 131 pixels.
 */
using Busline.Engine.Device;
using Busline.Game.Ads;
using Busline.Kits.AdNetwork;

namespace Busline.Tests.Ads;

public sealed class DensityTests
{
    [Theory]
    [InlineData(2.625f, 50, 131)]   // 131.25
    [InlineData(2.625f, 320, 840)]
    [InlineData(2.625f, 300, 788)]  // 787.5 → even 788
    [InlineData(2.625f, 20, 52)]    // 52.5 → even 52
    [InlineData(3f, 50, 150)]
    [InlineData(0.5f, 5, 2)]        // 2.5 → even 2
    [InlineData(0.5f, 7, 4)]        // 3.5 → even 4
    [InlineData(1.5f, 1, 2)]        // 1.5 → even 2
    public void Dp_become_device_pixels_with_ties_going_to_the_even_neighbour(float density, int dp, int px)
    {
        Device.ResetForTests();
        Device.Settings.Density = density;
        Assert.Equal(px, AndroidUtility.ConvertDpToPx(dp));
        Assert.Equal(0, PlatformBridge.LiveHandles);
        Device.ResetForTests();
    }

    /// <summary>
    /// The rows name the steps of the density lookup one after another, so a failure is tried with
    /// a different number of handles already open.
    /// </summary>
    [Theory]
    [InlineData(PlatformBridge.PlayerClass)]
    [InlineData("currentActivity")]
    [InlineData("getResources")]
    [InlineData("getDisplayMetrics")]
    [InlineData("density")]
    public void Every_platform_handle_is_released_when_a_step_fails_and_the_failure_reaches_the_caller(string failing)
    {
        PlatformBridge.FailOn = failing;
        try
        {
            Assert.Throws<InvalidOperationException>(() => AndroidUtility.ConvertDpToPx(50));
            Assert.Equal(0, PlatformBridge.LiveHandles);
        }
        finally
        {
            // The switch is static, so leaving it set would make later conversions in the same
            // process fail too.
            PlatformBridge.FailOn = null;
        }
    }

    /// <summary>
    /// The callback runs after the fixture's device reset and before the ad controller is first
    /// fetched, so the controller already sees this density when it sets up its ads.
    /// </summary>
    private static AdsFixture PhoneOf420Dpi(string? config = null) => new(config, () =>
    {
        Device.Settings.Density = 2.625f;
        Device.Settings.Dpi = 420f;
    });

    [Fact]
    public void The_banner_is_840_by_131_pixels_at_the_top_left_and_its_strip_510_by_about_90()
    {
        using var f = PhoneOf420Dpi();
        f.Ready();
        var banner = f.Ads.banner!;
        // The strip works in canvas units, here 4/7 of a pixel: 840 becomes 480 and 131 becomes
        // 74.857. The strip behind it is 30 wider and 15 higher.
        Assert.Equal(480f, banner.width, 3);
        Assert.Equal(74.857f, banner.height, 2);
        Assert.Equal(510f, banner.StripRect.width, 3);
        Assert.Equal(89.857f, banner.StripRect.height, 2);
        Assert.Equal((0f, 0f), (banner.StripRect.x, banner.StripRect.y));

        // The first show places it but sets no flag; the re-show that follows sets both.
        f.Ads.FirstShowBanner();
        Assert.Equal(new AdRect(0, 0, 840, 131, true), AdNetwork.Banner.PlacedAt(banner._adUnitId));
        Assert.False(f.Ads.IsBannerAdOpen());
        Assert.False(banner.isBannerBGShow);
        Assert.True(AdNetwork.Banner.IsVisible(banner._adUnitId));
        f.Ads.ShowBanner();
        Assert.True(f.Ads.IsBannerAdOpen());
        Assert.True(banner.isBannerBGShow);

        f.Ads.HideBanner();
        // Hiding a hidden banner still reaches the network, which is why the count below expects
        // both calls.
        f.Ads.HideBanner();
        Assert.False(banner.IsBannerAdOpen || banner.isBannerBGShow);
        Assert.Equal(1 + 2, AdNetwork.Banner.HideRequests); // the start-up request sequence hides it once too
    }

    [Fact]
    public void The_native_card_is_laid_out_in_device_pixels_from_its_dp_table()
    {
        using var f = PhoneOf420Dpi();
        var native = f.Ads.nativeBanner!;
        Assert.Equal(new Busline.Engine.Rect(0, 0, 330, 215), native.StripRect); // before the first load
        var v = native.BuildView();
        // 300 dp times 2.625 is 787.5, a tie that goes to the even 788. The button further down
        // starts at 394 and is 131 high, so it ends at 525, the card's bottom edge.
        Assert.Equal((0, 0, 788, 525), (v.parent.x, v.parent.y, v.parent.width, v.parent.height));
        Assert.Equal((163, 5, 623, 284), (v.mainImage.x, v.mainImage.y, v.mainImage.width, v.mainImage.height));
        Assert.Equal((0, 58, 158, 131), (v.appIcon.x, v.appIcon.y, v.appIcon.width, v.appIcon.height));
        Assert.Equal((79, 52), (v.adLogo.width, v.adLogo.height));
        Assert.Equal(346, v.desc.y);
        Assert.Equal((394, 131, 788), (v.cta.y, v.cta.height, v.cta.width));
        Assert.Equal(("#ff21bcab", "#ffffff", 17), (v.cta.backgroundColor, v.cta.textColor, v.cta.textSize));
        Assert.Equal(("#777777", 10), (v.desc.textColor, v.desc.textSize));
        Assert.Equal(12, v.title.textSize);

        f.Ready();
        // The loaded card follows the banner's rule: 788 times 4/7 is 450.29, plus 30 gives
        // 480.29, and 525 times 4/7 is 300, plus 15 gives 315.
        Assert.Equal(480.29f, native.StripRect.width, 2);
        Assert.Equal(315f, native.StripRect.height, 3);
    }
}
