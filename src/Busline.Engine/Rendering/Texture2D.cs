namespace Busline.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture does outside 0..1.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA image the renderer and the widgets draw with. Pixels live on the CPU (row 0 is the top row,
/// left to right); the window uploads them on first use and again after <see cref="Apply"/>. Headless
/// runs never upload anything.
/// </summary>
public sealed class Texture2D
{
    private Color[] _pixels;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}×{height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    public static Texture2D FromPixels(int width, int height, Color[] pixels, string name)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}' needs {width * height} pixels for {width}×{height}, got {pixels.Length}.", nameof(pixels));
        var t = new Texture2D(width, height, name);
        Array.Copy(pixels, t._pixels, pixels.Length);
        return t;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>; the window re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row 0 at the top. Call <see cref="Apply"/> after changing them.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Texture '{name}' holds {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>Marks the pixels changed so the window uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Bilinear sample with wrapping, for CPU-side use (tests, colour picking).</summary>
    public Color Sample(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetWrapped(x0, y0), GetWrapped(x0 + 1, y0), tx);
        var b = Color.Lerp(GetWrapped(x0, y0 + 1), GetWrapped(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    private Color GetWrapped(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        else
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        return _pixels[y * width + x];
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' ({width}×{height}).");
        return y * width + x;
    }

    public override string ToString() => $"{name} ({width}×{height})";
}
