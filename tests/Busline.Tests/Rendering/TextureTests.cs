/*
 * Checks the procedural surface textures and the pixel access of Texture2D. The surface theory
 * receives names, turns them into textures with Get and compares pixel pairs with Diff, so a seam
 * is judged against the texture's own contrast and not a fixed limit. The other tests look at
 * chosen pixels of the road markings and at tiny hand-made textures whose samples can be worked
 * out by hand.
 */
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// Names listed here need an arm in Get, which throws for any other.
    /// </summary>
    public static TheoryData<string> Surfaces => new() { "road", "road markings", "windows", "grass", "dirt", "pavement", "brick" };

    private static Texture2D Get(string name) => name switch
    {
        "road" => ProceduralTextures.Road,
        "road markings" => ProceduralTextures.RoadMarkings,
        "windows" => ProceduralTextures.Windows,
        "grass" => ProceduralTextures.Grass,
        "dirt" => ProceduralTextures.Dirt,
        "pavement" => ProceduralTextures.Pavement,
        "brick" => ProceduralTextures.Brick,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Sums the absolute red, green and blue differences and ignores alpha. Black against white
    /// gives 3.
    /// </summary>
    private static float Diff(Texture2D t, int x0, int y0, int x1, int y1)
    {
        var a = t.GetPixel(x0, y0);
        var b = t.GetPixel(x1, y1);
        return MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Surfaces_have_detail_and_tile_without_a_visible_seam(string name)
    {
        var t = Get(name);
        // Repeated reads must hand back one texture object, not generate a new one.
        Assert.Same(t, Get(name));
        var distinct = new HashSet<Color>();
        foreach (var c in t.Pixels) distinct.Add(c);
        Assert.True(distinct.Count > 50, $"{name} has only {distinct.Count} colours");

        // Across the wrap the change must be no bigger than between ordinary neighbours.
        int w = t.width, h = t.height;
        float seamX = 0, seamY = 0, inner = 0;
        for (int i = 0; i < h; i++) seamX += Diff(t, w - 1, i, 0, i);
        for (int i = 0; i < w; i++) seamY += Diff(t, i, h - 1, i, 0);
        // Measures neighbours across both middle lines, h pairs plus w pairs, hence the division
        // by w + h. The added 0.01 keeps the limit above zero if the middle happens to be uniform.
        for (int i = 0; i < h; i++) inner += Diff(t, w / 2 - 1, i, w / 2, i);
        for (int i = 0; i < w; i++) inner += Diff(t, i, h / 2 - 1, i, h / 2);
        float typical = inner / (w + h) + 0.01f;
        Assert.True(seamX / h < typical * 2f, $"{name} shows a seam left to right ({seamX / h:F3} vs {typical:F3})");
        Assert.True(seamY / w < typical * 2f, $"{name} shows a seam top to bottom ({seamY / w:F3} vs {typical:F3})");
    }

    [Fact]
    public void Road_markings_paint_lines_where_the_lanes_are()
    {
        var t = ProceduralTextures.RoadMarkings;
        static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;
        // Columns below are fractions of the width but rows are absolute pixels, so a different
        // height or dash length can move row 10 out of the dash.
        int y = 10; // inside a dash
        Assert.True(Brightness(t.GetPixel((int)(0.035f * t.width), y)) > 0.7f, "kerb line");
        Assert.True(Brightness(t.GetPixel((int)(0.265f * t.width), y)) > 0.7f, "lane dash");
        var centre = t.GetPixel((int)(0.492f * t.width), y);
        // Brightness alone would not tell yellow from white, so blue must be low while red is
        // high.
        Assert.True(centre.r > 0.7f && centre.b < 0.4f, "yellow centre line");
        Assert.True(Brightness(t.GetPixel((int)(0.15f * t.width), y)) < 0.45f, "asphalt between lines");
        Assert.True(Brightness(t.GetPixel((int)(0.265f * t.width), t.height - 10)) < 0.45f, "gap between dashes");
    }

    [Fact]
    public void Pixels_are_checked_and_sampled_with_wrapping()
    {
        var e = Assert.Throws<ArgumentException>(() => Texture2D.FromPixels(2, 2, new Color[3], "icon"));
        Assert.Contains("icon", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));

        var t = Texture2D.FromPixels(2, 1, new[] { Color.Black, Color.White }, "stripe");
        Assert.Equal(Color.White, t.GetPixel(1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
        // With two pixels across, the centres lie at u = 0.25 and 0.75. At 0.5 the sample is an
        // even blend, and 1.25 wraps to 0.25, or sticks to the last pixel when clamped.
        Assert.Equal(Color.Black, t.Sample(0.25f, 0.5f));
        Assert.Equal(Color.Black, t.Sample(1.25f, 0.5f)); // repeats
        Assert.Equal(0.5f, t.Sample(0.5f, 0.5f).r, 3);
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Color.White, t.Sample(1.25f, 0.5f));
        int v = t.Version;
        t.SetPixel(0, 0, Color.Red);
        t.Apply();
        // One SetPixel followed by Apply raises the version by exactly one in total.
        Assert.Equal(v + 1, t.Version);
    }
}
