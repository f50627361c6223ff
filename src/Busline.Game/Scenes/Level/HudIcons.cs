/*
 * Draws the level's button icons as white textures by evaluating signed distance functions, so no
 * image files are loaded here. Get is the way in: it returns the cached texture, or else asks
 * Distance about each pixel, turns the answer into alpha, and uploads and stores the result.
 * Distance maps an icon to a shape put together from the small primitives below it. In that
 * arithmetic Min joins two shapes, Max keeps their overlap, and Max with a negated shape cuts a
 * hole.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Scenes.Level;

/// <summary>The level's button icons.</summary>
public enum HudIcon { Pause, Play, Next, Restart, Home, Settings, Horn, Coin, Video }

/// <summary>
/// White icon textures drawn at start from distance functions (anti-aliased edges, transparent
/// background); widgets tint them with their colour. Each icon is made once and shared.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Pixels per side. The shapes live in a -1..1 frame, so changing this alters sharpness and
    /// memory but no proportions.
    /// </summary>
    public const int Size = 96;

    private static readonly Dictionary<HudIcon, Texture2D> _cache = new();

    public static Texture2D Get(HudIcon icon)
    {
        if (_cache.TryGetValue(icon, out var tex)) return tex;
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Centre of the pixel in -1..1, y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                // An icon with no case in Distance gets 1 everywhere, which ends as a fully
                // transparent texture rather than an exception.
                float d = Distance(icon, p);
                // A pixel is 2 / Size units wide, so d * Size / 2 is the distance in pixels and
                // the edge fades over one pixel: d = 0 gives 0.5, half a pixel inside (-1/96)
                // gives 1, half a pixel outside gives 0.
                float coverage = Math.Clamp(0.5f - d * Size / 2f, 0f, 1f);
                // The colour stays white even at zero alpha, so bilinear filtering blends no dark
                // fringe into the edges.
                pixels[y * Size + x] = new Color(1f, 1f, 1f, coverage);
            }
        }
        tex = Texture2D.FromPixels(Size, Size, pixels, "icon-" + icon);
        tex.wrapMode = TextureWrapMode.Clamp;
        tex.filterMode = FilterMode.Bilinear;
        // Later calls return this same object, so changing a returned texture changes it for every
        // widget that shows the icon.
        _cache[icon] = tex;
        return tex;
    }

    /// <summary>Signed distance (negative inside) from a point to the icon's shape, in the -1..1 frame.</summary>
    internal static float Distance(HudIcon icon, Vector2 p) => icon switch
    {
        HudIcon.Pause => MathF.Min(Box(p, new(-0.3f, 0f), new(0.14f, 0.55f), 0.05f), Box(p, new(0.3f, 0f), new(0.14f, 0.55f), 0.05f)),
        HudIcon.Play => Triangle(p, new(-0.38f, 0.55f), new(-0.38f, -0.55f), new(0.58f, 0f)) - 0.04f,
        HudIcon.Next => MathF.Min(Triangle(p, new(-0.55f, 0.5f), new(-0.55f, -0.5f), new(0.3f, 0f)) - 0.04f,
            Box(p, new(0.45f, 0f), new(0.1f, 0.5f), 0.04f)),
        HudIcon.Restart => Restart(p),
        HudIcon.Home => Home(p),
        HudIcon.Settings => Gear(p),
        HudIcon.Horn => Horn(p),
        HudIcon.Coin => MathF.Max(Circle(p, Vector2.Zero, 0.8f), -Ring(p, 0.58f, 0.06f)),
        HudIcon.Video => MathF.Min(Box(p, new(-0.15f, 0f), new(0.45f, 0.36f), 0.1f),
            Triangle(p, new(0.3f, 0f), new(0.72f, 0.32f), new(0.72f, -0.32f)) - 0.03f),
        _ => 1f,
    };

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// A band around the origin: the coin's radius 0.58 and half width 0.06 cover 0.52 to 0.64.
    /// </summary>
    private static float Ring(Vector2 p, float r, float halfWidth) => MathF.Abs(p.Length() - r) - halfWidth;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        // The box is shrunk by the corner radius and grown back by it at the end, so half stays
        // the outer size. With half.X 0.14 and round 0.05, the point 0.14 to the side gives q.X =
        // 0.05 and a distance of 0.
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Projects p onto the line and clamps to the ends. Points a and b must differ, as their
        // squared distance is the divisor.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// Callers subtract a little from the result, which grows the triangle and rounds its corners.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to the edges, negative inside (either winding).
        float d = MathF.Min(MathF.Min(Segment(p, a, b, 0f), Segment(p, b, c, 0f)), Segment(p, c, a, 0f));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Restart(Vector2 p)
    {
        // A ring open at the top right, with an arrow head at the open end.
        float ring = Ring(p, 0.55f, 0.11f);
        float angle = MathF.Atan2(p.Y, p.X);
        float gap = angle > 0.15f && angle < 1.25f ? 1f : -1f;
        // Between 0.15 and 1.25 radians the distance is at least 0.2, about 9.6 pixels outside, so
        // nothing of the ring shows there.
        float arc = gap > 0 ? MathF.Max(ring, 0.2f) : ring;
        // Sits on the ring's centre line at the gap's upper end, so 1.25 and 0.55 must change
        // together with the values above.
        var tip = new Vector2(MathF.Cos(1.25f), MathF.Sin(1.25f)) * 0.55f;
        float head = Triangle(p, tip + new Vector2(-0.34f, 0.12f), tip + new Vector2(0.05f, 0.33f), tip + new Vector2(0.02f, -0.28f));
        return MathF.Min(arc, head);
    }

    private static float Home(Vector2 p)
    {
        float roof = Triangle(p, new(-0.75f, 0.05f), new(0.75f, 0.05f), new(0f, 0.72f)) - 0.02f;
        float body = Box(p, new(0f, -0.3f), new(0.5f, 0.38f), 0.04f);
        float door = Box(p, new(0f, -0.45f), new(0.14f, 0.24f), 0.02f);
        // The door reaches down to -0.69 and the body to -0.68, so the cut opens through the
        // bottom edge.
        return MathF.Max(MathF.Min(roof, body), -door);
    }

    private static float Gear(Vector2 p)
    {
        float d = Circle(p, Vector2.Zero, 0.52f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Turning the point by -a has the effect of turning the tooth by +a, so one box at the
            // top serves all eight teeth, 45 degrees apart. Its inner end at 0.46 lies within the
            // 0.52 disc, which leaves no seam.
            var rotated = new Vector2(p.X * MathF.Cos(a) + p.Y * MathF.Sin(a), -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
            d = MathF.Min(d, Box(rotated, new(0f, 0.62f), new(0.13f, 0.16f), 0.04f));
        }
        return MathF.Max(d, -Circle(p, Vector2.Zero, 0.22f));
    }

    private static float Horn(Vector2 p)
    {
        float mouth = Box(p, new(-0.55f, 0f), new(0.14f, 0.16f), 0.04f);
        float flare = Triangle(p, new(-0.45f, 0.12f), new(-0.45f, -0.12f), new(0.2f, 0f));
        flare = MathF.Min(flare, Triangle(p, new(-0.1f, 0f), new(0.25f, 0.5f), new(0.25f, -0.5f)));
        // Only the part of the ring right of x = 0.38 is kept, and the next step limits it to 0.4
        // above and below the middle, leaving a single arc in front of the flare.
        float waves = MathF.Max(Ring(p - new Vector2(0.05f, 0f), 0.52f, 0.05f), -p.X + 0.38f);
        waves = MathF.Max(waves, MathF.Abs(p.Y) - 0.4f);
        return MathF.Min(MathF.Min(mouth, flare - 0.02f), waves);
    }
}
