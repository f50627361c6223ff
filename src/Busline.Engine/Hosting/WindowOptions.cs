using System.Globalization;

namespace Busline.Engine.Hosting;

/// <summary>How the window opens: size, fullscreen, where F12 screenshots go, and an optional screenshot at a game time.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Saves one screenshot here once the game time reaches <see cref="ScreenshotAt"/>.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Game time in seconds (Time.time) for <see cref="ScreenshotFile"/>; negative means never.</summary>
    public float ScreenshotAt { get; init; } = -1f;
    /// <summary>Folder for F12 screenshots (the data directory's "screenshots"); null means "screenshots" under the working directory.</summary>
    public string? ScreenshotDirectory { get; init; }
    public string Title { get; init; } = "Busline";
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;

    /// <summary>Reads a "WxH" size such as "1600x900".</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        error = "";
        var parts = (text ?? "").Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--window expects WIDTHxHEIGHT, for example 1280x720; got '{text}'.";
            width = height = 0;
            return false;
        }
        if (width < 320 || height < 240 || width > 16384 || height > 16384)
        {
            error = $"--window size {width}x{height} is out of range (320x240 up to 16384x16384).";
            width = height = 0;
            return false;
        }
        return true;
    }
}
