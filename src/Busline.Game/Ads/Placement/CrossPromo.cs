/*
 * Turns the promoted games listed in crosspromo.json into the entry lists the house promotion
 * components rotate through. The first use of the store page or the games reads the file through
 * Load, and later uses share that cached result. The entry builders walk Games in file order and
 * get each picture from HouseCampaigns, by way of a campaign variant derived from the game's own
 * colours and motif.
 */
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Content;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads.Placement;

/// <summary>One of our own games the house promotion shows (Content/crosspromo.json).</summary>
public sealed record CrossPromoGame(string Id, string Title, string Tagline, string Package, string Link, Color Sky, Color Ground, Color Accent, int Motif)
{
    /// <summary>
    /// Variant 0 keeps the game's id and colours; higher ones add a suffix, shift the sky towards
    /// the accent and darken the ground. For variant 2 of a game with motif 3, the sky goes 50% of
    /// the way, the ground 30%, and the motif wraps to (3 + 2) % 4 = 1.
    /// </summary>
    internal HouseCampaign Campaign(int variant) => new(
        variant == 0 ? Id : Id + "-" + variant, Title, Tagline, Package,
        variant == 0 ? Sky : Color.Lerp(Sky, Accent, 0.25f * variant),
        variant == 0 ? Ground : Color.Lerp(Ground, Color.Black, 0.15f * variant),
        Accent, (Motif + variant) % 4);
}

/// <summary>The cross-promotion entries and the store page address, with their procedurally drawn pictures.</summary>
public static class CrossPromo
{
    public const string DefaultStorePage = "https://play.example.org/store/apps/details?id=";

    private static (string Store, List<CrossPromoGame> Games)? _cache;

    public static string StorePage => Load().Store;

    public static IReadOnlyList<CrossPromoGame> Games => Load().Games;

    public static (string Store, List<CrossPromoGame> Games) Read(ContentNode root)
    {
        var games = new List<CrossPromoGame>();
        foreach (var g in root.Array("games", 1))
        {
            games.Add(new CrossPromoGame(g.String("id"), g.String("title"), g.String("tagline"), g.String("package"), g.String("link"),
                HexColour(g, "sky"), HexColour(g, "ground"), HexColour(g, "accent"), g.Int("motif", 0, 3)));
        }
        return (root.String("storeDetailsPage"), games);
    }

    /// <summary>
    /// The cache is assigned only once Read returns, so content that throws leaves it null and the
    /// next access reads the file again.
    /// </summary>
    private static (string Store, List<CrossPromoGame> Games) Load() => _cache ??= Read(ContentLoader.Open("crosspromo.json"));

    private static Color HexColour(ContentNode n, string field)
    {
        var s = n.String(field);
        // Rethrows a bad colour as a content error naming the field and its text.
        try { return Color.Hex(s); }
        catch (FormatException) { throw n.Error(field, $"'{s}' is not a colour like #RRGGBB"); }
    }

    /// <summary>The game's title picture.</summary>
    public static Texture2D Title(CrossPromoGame g) => HouseCampaigns.Art(g.Campaign(0));

    /// <summary>One of three further pictures of the game (1 to 3).</summary>
    public static Texture2D Picture(CrossPromoGame g, int n) => n == 1 ? HouseCampaigns.Icon(g.Campaign(0)) : HouseCampaigns.Art(g.Campaign(n - 1));

    /// <summary>
    /// Here gamelink is the bare package id, because BannerCp appends it to its store page address.
    /// </summary>
    public static List<BannerData> BannerEntries()
    {
        var list = new List<BannerData>();
        foreach (var g in Games)
            list.Add(new BannerData { gamelink = g.Package, gamebg = Title(g), Image1 = Picture(g, 1), Image2 = Picture(g, 2), Image3 = Picture(g, 3) });
        return list;
    }

    public static List<NativeData> NativeEntries()
    {
        var list = new List<NativeData>();
        foreach (var g in Games) list.Add(new NativeData { gamelink = g.Package, ads_sprite = Title(g) });
        return list;
    }

    /// <summary>
    /// Unlike the other two lists, this carries the full Link, which CPAds opens as it stands.
    /// </summary>
    public static List<CPAdInfo> RotatorEntries()
    {
        var list = new List<CPAdInfo>();
        foreach (var g in Games) list.Add(new CPAdInfo(Title(g), g.Link));
        return list;
    }
}
