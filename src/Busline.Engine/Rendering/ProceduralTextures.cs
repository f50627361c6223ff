namespace Busline.Engine.Rendering;

/// <summary>
/// The game's surface textures, painted in code on first use (no image files ship with the game). All
/// tile seamlessly. Colours are kept near white where a surface is meant to be tinted by vertex colours
/// (wall of <see cref="Windows"/>, <see cref="Pavement"/>).
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;

    private static Texture2D? _blobShadow, _road, _roadMarkings, _windows, _grass, _dirt, _pavement, _brick, _white, _checker;
    private static readonly object _gate = new();

    /// <summary>Plain asphalt, grey-blue with grain.</summary>
    public static Texture2D Road => Get(ref _road, PaintRoad);

    /// <summary>
    /// A whole carriageway of asphalt, two lanes each way: u runs across the road (0 = left kerb,
    /// 1 = right kerb), v along it; one tile holds one dash of the lane lines.
    /// </summary>
    public static Texture2D RoadMarkings => Get(ref _roadMarkings, PaintRoadMarkings);

    /// <summary>A facade tile of 3 × 3 windows on a light wall, for tall buildings.</summary>
    public static Texture2D Windows => Get(ref _windows, PaintWindows);

    public static Texture2D Grass => Get(ref _grass, PaintGrass);
    public static Texture2D Dirt => Get(ref _dirt, PaintDirt);
    /// <summary>Square paving slabs with joints.</summary>
    public static Texture2D Pavement => Get(ref _pavement, PaintPavement);
    public static Texture2D Brick => Get(ref _brick, PaintBrick);
    /// <summary>A single white texel, for materials without a texture.</summary>
    public static Texture2D White => Get(ref _white, () => Texture2D.FromPixels(1, 1, new[] { Color.White }, "white"));
    /// <summary>A grey checkerboard, handy to see scale and UV mapping.</summary>
    public static Texture2D Checker => Get(ref _checker, PaintChecker);

    /// <summary>
    /// A round soft shadow, black with alpha fading to nothing at the rim: lay it under a vehicle or a
    /// person on a transparent, unlit quad so they sit on the ground.
    /// </summary>
    public static Texture2D BlobShadow => Get(ref _blobShadow, PaintBlobShadow);

    /// <summary>Paints every texture now (the window calls this at start so the first frame does not stall).</summary>
    public static void GenerateAll()
    {
        _ = Road; _ = RoadMarkings; _ = Windows; _ = Grass; _ = Dirt; _ = Pavement; _ = Brick; _ = White; _ = Checker; _ = BlobShadow;
    }

    private static Texture2D Get(ref Texture2D? slot, Func<Texture2D> paint)
    {
        if (slot != null) return slot;
        lock (_gate) return slot ??= paint();
    }

    // ---- painting ----------------------------------------------------------------------------------

    /// <summary>Repeatable hash noise 0..1 for integer coordinates.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise that wraps every <paramref name="period"/> texels.</summary>
    internal static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, tx), MathUtil.Lerp(c, d, tx), ty);
    }

    /// <summary>Tileable fractal noise over a <see cref="Size"/> texture, 0..1.</summary>
    private static float Fbm(int x, int y, int baseCells, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int cells = baseCells;
        for (int o = 0; o < 4; o++)
        {
            float scale = cells / (float)Size;
            sum += Noise(x * scale, y * scale, cells, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    private static Texture2D Paint(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) px[y * w + x] = pixel(x, y);
        }
        return Texture2D.FromPixels(w, h, px, name);
    }

    private static Color Asphalt(int x, int y)
    {
        var baseColor = Color.Rgb(78, 84, 94);
        float n = Fbm(x, y, 8, 11);
        float grain = Hash(x, y, 3);
        float k = 0.86f + n * 0.22f + (grain - 0.5f) * 0.12f;
        if (grain > 0.985f) k += 0.25f; // light stones in the mix
        return Shade(baseColor, k);
    }

    private static Texture2D PaintRoad() => Paint("road", Size, Size, Asphalt);

    private static Texture2D PaintRoadMarkings() => Paint("road markings", Size, Size, (x, y) =>
    {
        var c = Asphalt(x, y);
        float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
        var paint = Color.Rgb(236, 236, 226);
        var yellow = Color.Rgb(240, 196, 60);
        float wear = 0.85f + Hash(x, y, 9) * 0.15f;
        bool Line(float centre, float halfWidth) => MathF.Abs(u - centre) < halfWidth;
        if (Line(0.035f, 0.008f) || Line(0.965f, 0.008f)) return Color.Lerp(c, paint, wear);
        if (Line(0.492f, 0.005f) || Line(0.508f, 0.005f)) return Color.Lerp(c, yellow, wear);
        bool dash = v < 0.55f;
        if (dash && (Line(0.265f, 0.006f) || Line(0.735f, 0.006f))) return Color.Lerp(c, paint, wear);
        return c;
    });

    private static Texture2D PaintWindows() => Paint("windows", Size, Size, (x, y) =>
    {
        const int cells = 3;
        int cell = Size / cells;
        int cx = x % cell, cy = y % cell;
        var wall = Shade(Color.Rgb(236, 230, 218), 0.94f + Fbm(x, y, 16, 21) * 0.1f);
        int marginX = cell / 5, top = cell / 4, bottom = cell / 6;
        bool inWindow = cx >= marginX && cx < cell - marginX && cy >= top && cy < cell - bottom;
        if (!inWindow)
        {
            // Sill under each window.
            if (cx >= marginX - 3 && cx < cell - marginX + 3 && cy >= cell - bottom && cy < cell - bottom + 4)
                return Shade(wall, 0.8f);
            return wall;
        }
        int fx = cx - marginX, fy = cy - top;
        int ww = cell - 2 * marginX, wh = cell - top - bottom;
        if (fx < 3 || fx >= ww - 3 || fy < 3 || fy >= wh - 3 || Math.Abs(fx - ww / 2) < 2)
            return Color.Rgb(70, 70, 76); // frame and mullion
        // Glass: dark blue with a diagonal sky reflection; some windows lit warm.
        int wx = x / cell, wy = y / cell;
        float lit = Hash(wx, wy, 5);
        var glass = Color.Lerp(Color.Rgb(40, 62, 92), Color.Rgb(150, 186, 214), Math.Clamp(1f - (fy + fx * 0.6f) / (wh * 1.1f), 0, 1) * 0.7f);
        if (lit > 0.8f) glass = Color.Lerp(glass, Color.Rgb(255, 214, 140), 0.55f);
        return glass;
    });

    private static Texture2D PaintGrass() => Paint("grass", Size, Size, (x, y) =>
    {
        float n = Fbm(x, y, 6, 31);
        float blade = Hash(x, y, 32);
        var dark = Color.Rgb(76, 122, 58);
        var light = Color.Rgb(116, 158, 78);
        var c = Color.Lerp(dark, light, n);
        return Shade(c, 0.9f + blade * 0.2f);
    });

    private static Texture2D PaintDirt() => Paint("dirt", Size, Size, (x, y) =>
    {
        float n = Fbm(x, y, 8, 41);
        var c = Color.Lerp(Color.Rgb(112, 84, 58), Color.Rgb(160, 126, 88), n);
        float g = Hash(x, y, 42);
        if (g > 0.975f) c = Color.Rgb(176, 164, 146); // pebbles
        return Shade(c, 0.92f + (Hash(x, y, 43) - 0.5f) * 0.14f);
    });

    private static Texture2D PaintPavement() => Paint("pavement", Size, Size, (x, y) =>
    {
        const int slab = Size / 4;
        int sx = x % slab, sy = y % slab;
        if (sx < 2 || sy < 2) return Color.Rgb(150, 148, 142);
        float tone = 0.93f + Hash(x / slab, y / slab, 51) * 0.07f;
        return Shade(Color.Rgb(214, 210, 202), tone + (Fbm(x, y, 16, 52) - 0.5f) * 0.08f);
    });

    private static Texture2D PaintBrick() => Paint("brick", Size, Size, (x, y) =>
    {
        const int rowH = Size / 16, brickW = Size / 8;
        int row = y / rowH;
        int offset = (row % 2) * brickW / 2;
        int bx = (x + offset) % brickW, by = y % rowH;
        if (bx < 2 || by < 2) return Color.Rgb(196, 188, 176);
        float tone = 0.85f + Hash((x + offset) / brickW, row, 61) * 0.25f;
        return Shade(Color.Rgb(168, 82, 60), tone + (Hash(x, y, 62) - 0.5f) * 0.08f);
    });

    private static Texture2D PaintBlobShadow()
    {
        var t = Paint("blob shadow", 64, 64, (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp((1f - d) / 0.55f, 0f, 1f); // solid core, soft rim
            return new Color(0, 0, 0, a * a * (3 - 2 * a) * 0.65f);
        });
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    }

    private static Texture2D PaintChecker() => Paint("checker", 64, 64, (x, y) =>
        ((x / 8 + y / 8) % 2 == 0) ? Color.Rgb(200, 200, 200) : Color.Rgb(140, 140, 140));
}
