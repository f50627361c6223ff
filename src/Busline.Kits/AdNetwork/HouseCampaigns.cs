/*
 * Supplies the texts and pictures that house ads show. Pick draws one entry from All, and Art and
 * Icon return that entry's picture from a cache, calling Draw on the first request for an Id. Draw
 * computes a sky and ground gradient and passes each pixel through Motif, which overlays the
 * shapes chosen by the campaign's number.
 */
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Kits.AdNetwork;

/// <summary>One of our own games that the house network advertises.</summary>
public sealed record HouseCampaign(string Id, string Title, string Tagline, string Package, Color Sky, Color Ground, Color Accent, int Motif)
{
    /// <summary>The store page the creative's install button points at.</summary>
    public string StoreLink => "https://play.example.org/store/apps/details?id=" + Package;
}

/// <summary>
/// The house campaigns and their key art, drawn once with a few shapes (no image files). Which one a
/// load fills with is drawn from the game's seeded random source.
/// </summary>
public static class HouseCampaigns
{
    /// <summary>
    /// The last number selects the branch in Motif. Order matters to Pick, which turns a random
    /// index into an entry, so reordering changes what a given seed yields.
    /// </summary>
    public static readonly IReadOnlyList<HouseCampaign> All = new[]
    {
        new HouseCampaign("pebble", "Pebble Pilots", "Skip stones across a thousand lakes", "org.example.pebblepilots",
            Color.Hex("#7EC8E3"), Color.Hex("#2E6F95"), Color.Hex("#FFD166"), 0),
        new HouseCampaign("orchard", "Orchard Express", "Run the little train through the apple valley", "org.example.orchardexpress",
            Color.Hex("#FFE3B3"), Color.Hex("#5A9E4B"), Color.Hex("#E63946"), 1),
        new HouseCampaign("lantern", "Lantern Lane", "Light up the night market, stall by stall", "org.example.lanternlane",
            Color.Hex("#2B2D64"), Color.Hex("#141532"), Color.Hex("#FF9F1C"), 2),
        new HouseCampaign("tidepool", "Tidepool Tactics", "Crabs, shells and a very clever octopus", "org.example.tidepooltactics",
            Color.Hex("#A8E6CF"), Color.Hex("#3D84A8"), Color.Hex("#FF8B94"), 3),
    };

    /// <summary>
    /// Keyed by Id alone, so records sharing an Id would share one picture. Callers receive the
    /// cached texture itself and must not destroy it.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> _art = new();
    private static readonly Dictionary<string, Texture2D> _icons = new();

    public static HouseCampaign Pick() => All[GameRandom.Range(0, All.Count)];

    /// <summary>The campaign's wide key art (16:9).</summary>
    public static Texture2D Art(HouseCampaign c)
    {
        lock (_art)
        {
            // The lock is held while drawing, so two threads asking at once cannot both draw the
            // same picture.
            if (!_art.TryGetValue(c.Id, out var t)) _art[c.Id] = t = Draw(c, 256, 144);
            return t;
        }
    }

    /// <summary>The campaign's square app icon.</summary>
    public static Texture2D Icon(HouseCampaign c)
    {
        lock (_icons)
        {
            if (!_icons.TryGetValue(c.Id, out var t)) _icons[c.Id] = t = Draw(c, 96, 96);
            return t;
        }
    }

    private static Texture2D Draw(HouseCampaign c, int w, int h)
    {
        var px = new Color[w * h];
        // With 144 rows the horizon is 89.28, so rows 0 to 89 are sky and 90 to 143 are ground.
        float horizon = h * 0.62f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Dividing by size minus one makes the last column and row reach exactly 1, so
                // both sizes must exceed 1.
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                Color col = y < horizon
                    ? Color.Lerp(c.Sky, Color.Lerp(c.Sky, Color.White, 0.45f), y / horizon)
                    : Color.Lerp(c.Ground, c.Ground * 0.7f, (y - horizon) / (h - horizon));
                col = Motif(c, col, u, v, w / (float)h);
                px[y * w + x] = col;
            }
        }
        var t = Texture2D.FromPixels(w, h, px, "house-" + c.Id + "-" + w + "x" + h);
        // Clamping keeps bilinear filtering from blending the sky edge with the ground edge
        // opposite.
        t.wrapMode = TextureWrapMode.Clamp;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>
    /// Returns the colour of the first shape that covers the point, or col unchanged, so earlier
    /// tests lie in front of later ones.
    /// </summary>
    private static Color Motif(HouseCampaign c, Color col, float u, float v, float aspect)
    {
        // Measures x in picture heights, like v, so discs stay round: at 16:9 it runs from 0 to
        // about 1.78.
        float x = u * aspect;
        switch (c.Motif)
        {
            case 0: // skipping stones: rings on the water and a sun
                if (Disc(x, v, aspect * 0.78f, 0.22f, 0.11f)) return c.Accent;
                for (int i = 0; i < 3; i++)
                {
                    float cx = aspect * (0.2f + i * 0.2f), cy = 0.78f;
                    // The factor 9 triples vertical distance, which flattens the rings to a third
                    // of their width. Their radii are 0.06, 0.085 and 0.11.
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (v - cy) * (v - cy) * 9f);
                    if (MathF.Abs(d - 0.06f - i * 0.025f) < 0.008f) return Color.White;
                }
                return col;
            case 1: // a small train on rails with round trees
                if (v > 0.7f && v < 0.72f) return Color.Hex("#6B4F3A");
                if (u > 0.18f && u < 0.62f && v > 0.5f && v < 0.69f) return c.Accent;
                if (u > 0.62f && u < 0.74f && v > 0.56f && v < 0.69f) return c.Accent * 0.8f;
                for (int i = 0; i < 4; i++)
                    if (Disc(x, v, aspect * (0.12f + i * 0.26f), 0.36f, 0.09f)) return Color.Hex("#3F7F35");
                return col;
            case 2: // lanterns on a string
                for (int i = 0; i < 5; i++)
                {
                    float cx = aspect * (0.12f + i * 0.19f);
                    float cy = 0.25f + 0.08f * MathF.Sin(i * 1.7f);
                    if (Disc(x, v, cx, cy, 0.07f)) return Color.Lerp(c.Accent, Color.White, 0.2f * (i % 2));
                    // Tested from the first pass on, so the string passes behind lantern 0 but in
                    // front of the later ones.
                    if (MathF.Abs(v - (0.17f + 0.02f * MathF.Sin(u * 12f))) < 0.006f) return Color.Hex("#CCCCCC");
                }
                return col;
            // Takes number 3 and any other value without a case.
            default: // shells and a starfish on the sand
                for (int i = 0; i < 3; i++)
                    if (Disc(x, v, aspect * (0.22f + i * 0.28f), 0.8f, 0.06f)) return i == 1 ? c.Accent : Color.Hex("#FFF1D6");
                if (Disc(x, v, aspect * 0.5f, 0.3f, 0.14f)) return Color.Hex("#FFF7E6");
                return col;
        }
    }

    private static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;
}
