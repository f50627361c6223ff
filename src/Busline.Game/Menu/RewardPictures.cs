using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Menu;

/// <summary>
/// The daily reward pictures, drawn at start: piles of coins that grow through the week (one coin on
/// day 1, a tall heap on day 7).
/// </summary>
public static class RewardPictures
{
    public const int Size = 192;

    private static readonly Color Face = Color.Hex("#FFE066");
    private static readonly Color Shine = Color.Hex("#FFF8D8");
    private static readonly Color Edge = Color.Hex("#F0B030");
    private static readonly Color Rim = Color.Hex("#C08418");

    // Coins per day, and how the pile is laid out: (x, level in the stack).
    private static readonly (float X, int Level)[][] Piles =
    {
        new[] { (64f, 0) },
        new[] { (50f, 0), (78f, 0) },
        new[] { (50f, 0), (78f, 0), (64f, 1) },
        new[] { (38f, 0), (64f, 0), (90f, 0), (64f, 1) },
        new[] { (38f, 0), (64f, 0), (90f, 0), (51f, 1), (77f, 1) },
        new[] { (38f, 0), (64f, 0), (90f, 0), (51f, 1), (77f, 1), (64f, 2) },
        new[] { (30f, 0), (52f, 0), (76f, 0), (98f, 0), (41f, 1), (64f, 1), (87f, 1), (52f, 2), (76f, 2), (64f, 3) },
    };

    private static readonly Texture2D?[] Cache = new Texture2D?[Piles.Length];

    /// <summary>The picture of day <paramref name="day"/> (1 to 7; other days get the nearest).</summary>
    public static Texture2D ForDay(int day)
    {
        int i = Math.Clamp(day, 1, Piles.Length) - 1;
        return Cache[i] ??= Draw(Piles[i], "daily-reward-day" + (i + 1));
    }

    private static Texture2D Draw((float X, int Level)[] pile, string name)
    {
        var px = new Color[Size * Size];
        Array.Fill(px, new Color(1, 1, 1, 0));
        // Lower coins first, so upper ones overlap them.
        foreach (var (x, level) in pile.OrderBy(c => c.Level))
        {
            float y = 128 - level * 24;
            Coin(px, (x - 64f) * 1.45f + Size / 2f, y);
        }
        var t = Texture2D.FromPixels(Size, Size, px, name);
        t.wrapMode = TextureWrapMode.Clamp;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>A coin lying flat, seen from above at an angle: a rim band and an elliptic face.</summary>
    private static void Coin(Color[] px, float cx, float cy)
    {
        const float rx = 34f, ry = 16f, thick = 9f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                // The side band: the face ellipse swept down by the coin's thickness.
                for (float off = thick; off >= 0; off -= 1f)
                {
                    float dy = (y + 0.5f - (cy + off)) / ry;
                    if (dx * dx + dy * dy > 1f) continue;
                    bool top = off == 0f;
                    Color c;
                    if (!top) c = off > thick - 1.5f ? Rim : Edge;
                    else
                    {
                        float d = dx * dx + dy * dy;
                        c = d > 0.8f ? Edge : (dx < -0.2f && dy < -0.1f && d > 0.25f) ? Shine : Face;
                    }
                    px[y * Size + x] = c;
                    break;
                }
            }
        }
    }
}
