namespace Busline.Kits.AdNetwork;

/// <summary>One element of a native card as the game lays it out: position and size (relative to the
/// card, except for the card itself), colours as "#RRGGBB" or "#AARRGGBB", text size.</summary>
public sealed record NativeElement(int x, int y, int width, int height, string backgroundColor, string textColor, int textSize,
    bool usesPixel = true, bool isCustomClick = false);

/// <summary>
/// The game's layout of a native card: the card (parent) and its six parts. The network fills them with
/// the ad's content: network logo, app icon, call-to-action button, main image, title and description.
/// </summary>
public sealed record NativeAdView(NativeElement parent, NativeElement adLogo, NativeElement appIcon, NativeElement cta,
    NativeElement mainImage, NativeElement title, NativeElement desc);

/// <summary>Reads the network's colour strings: "#RRGGBB" or "#AARRGGBB" (alpha first).</summary>
public static class AdColors
{
    public static Engine.Color Parse(string text)
    {
        var s = (text ?? "").TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            throw new FormatException($"Not an ad colour: '{text}' (use #RRGGBB or #AARRGGBB).");
        if (s.Length == 6) v |= 0xFF000000u;
        return Engine.Color.Rgb((int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF), (int)(v >> 24));
    }
}
