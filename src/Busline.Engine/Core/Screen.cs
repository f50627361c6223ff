namespace Busline.Engine;

/// <summary>Size of the drawing surface in pixels. The window host keeps it current; headless it is 1280×720.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    /// <summary>Sets the surface size (window host on resize; tests).</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
