/*
 * Checks the house promotions: the banner, the card, the standalone rotator and the list of games
 * behind them. The rotation tests build an AdsFixture, let its host run for a set number of
 * seconds, then compare the entry on show and the link that a tap opens. Links are collected by a
 * launcher set on the device, so no browser starts. That launcher has to be set after the fixture
 * is built, because the fixture's constructor resets the device.
 */
using System.Diagnostics;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Ads.Placement;

namespace Busline.Tests.Ads;

public sealed class CrossPromoTests
{
    private static Texture2D Pic(string name) => new(1, 1, name);

    /// <summary>
    /// The returned list stays live: the launcher adds the first process argument, the link,
    /// whenever one is opened, so a test can take the list first and click later.
    /// </summary>
    private static List<string> CaptureLinks()
    {
        var opened = new List<string>();
        Device.Settings.Windowed = true;
        Device.Settings.Launcher = (ProcessStartInfo p) => opened.Add(p.ArgumentList[0]);
        return opened;
    }

    [Fact]
    public void The_promotion_banner_shows_each_entry_for_three_real_seconds_from_the_first_at_every_opening()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.Ads.ShowBanner();
        var go = new GameObject("Banner");
        // Inactive during setup, so the title and the entries are in place before the component
        // first runs.
        go.SetActive(false);
        var cp = go.AddComponent<BannerCp>();
        var title = Ui.Image(Ui.Canvas("C"), "Title", 0, 0, 10, 10);
        cp.cptitle = title;
        var pics = new[] { Pic("a"), Pic("b"), Pic("c") };
        foreach (var p in pics) cp.banner.Add(new BannerData { gamelink = "org.example." + p.name, gamebg = p });

        Time.timeScale = 0f; // a paused game keeps rotating
        go.SetActive(true);
        Assert.False(f.Ads.IsBannerAdOpen()); // opening it puts the network banner away
        var seen = new List<string>();
        // Samples lie one step plus three seconds apart: three entries give a0, b1 and c2, and the
        // fourth sample proves the wrap back to a0.
        for (int i = 0; i < 4; i++)
        {
            f.Host.Step();
            seen.Add(title.texture!.name + cp.cpcount);
            f.Host.Run(3f);
        }
        Assert.Equal(new[] { "a0", "b1", "c2", "a0" }, seen);
        // Three more seconds have passed since a0 was sampled, so reading a0 again after reopening
        // shows that an opening restarts the rotation.
        go.SetActive(false);
        go.SetActive(true);
        f.Host.Step();
        Assert.Equal((0, "a"), (cp.cpcount, title.texture!.name));
        Time.timeScale = 1f;

        var opened = CaptureLinks();
        // 3.2 seconds is past the first change and short of the second, so b is on show when the
        // link is opened.
        f.Host.Run(3.2f);
        cp.GameOpenLink();
        Assert.Equal(new[] { CrossPromo.DefaultStorePage + "org.example.b" }, opened);
    }

    [Fact]
    public void A_tap_on_the_promotion_card_four_seconds_in_opens_the_second_game_of_the_content()
    {
        using var f = new AdsFixture();
        f.Ready();
        var opened = CaptureLinks();
        f.Ads.ShowCPNative();
        var cp = f.Ads._CPNativeAd!.GetComponent<NativeCp>()!;
        f.Host.Run(4f);
        Assert.True(UiQuery.ClickWidget("CPNativeOpen"));
        f.Host.Step(2);
        Assert.Equal(new[] { CrossPromo.StorePage + CrossPromo.Games[1].Package }, opened);
        Assert.Equal(1, cp.cpcount);
    }

    /// <summary>
    /// The index moves before an entry is shown: with three entries 0 becomes 1, then 2, then wraps
    /// to 0, while the log holds the index from before the move. A single entry wraps onto itself.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0 }, "0,1,2")]
    [InlineData(1, new[] { 0, 0, 0 }, "0,0,0")]
    public void The_rotator_starts_with_the_entry_after_the_current_one_and_moves_on_every_five_seconds(int entries, int[] shown, string logged)
    {
        using var f = new AdsFixture();
        var opened = CaptureLinks();
        var go = Ui.Panel(Ui.Canvas("C"), "Promo", 0, 0, 100, 100);
        var cp = go.AddComponent<CPAds>();
        cp.Adsimg = Ui.Image(go, "Img", 0, 0, 10, 10);
        for (int i = 0; i < entries; i++) cp.cpAdsInfo.Add(new CPAdInfo(Pic("p" + i), "https://games.example.org/" + i));
        var lines = f.Lines.Count;
        cp.Ads();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Host.Step();
            seen.Add(cp.currentAds);
            Assert.Equal("p" + cp.currentAds, cp.Adsimg.texture!.name);
            if (i == 0)
            {
                cp.ClickAds();
                Assert.Equal("https://games.example.org/" + shown[0], opened[0]);
            }
            f.Host.Run(5f);
        }
        Assert.Equal(shown, seen);
        // Only one-character lines written since Ads() count as logged indexes. The last five
        // seconds can add a fourth, so just the first three are compared.
        var numbers = f.Lines.GetRange(lines, f.Lines.Count - lines).FindAll(l => l.Text.Length == 1).ConvertAll(l => l.Text);
        Assert.Equal(logged, string.Join(",", numbers.GetRange(0, 3)));
    }

    [Fact]
    public void The_content_entries_are_our_own_games_with_store_packages_and_web_links()
    {
        Assert.True(CrossPromo.Games.Count >= 3);
        foreach (var g in CrossPromo.Games)
        {
            Assert.True(Device.TryParseWebLink(g.Link, out _), g.Link);
            Assert.True(Device.TryParseWebLink(CrossPromo.StorePage + g.Package, out _), g.Package);
        }
        // An empty game list is refused on reading, with a message that names the field.
        var e = Assert.Throws<Busline.Game.Content.ContentException>(() =>
            CrossPromo.Read(Busline.Game.Content.ContentLoader.Parse("crosspromo.json", "{\"storeDetailsPage\":\"x\",\"games\":[]}")));
        Assert.Contains("games", e.Message);
    }
}
