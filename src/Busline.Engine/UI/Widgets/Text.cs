namespace Busline.Engine.UI;

/// <summary>
/// A block of text drawn in the game's vector font, aligned in its rectangle and wrapped at word
/// boundaries when <see cref="wrap"/> is on. Text does not catch the pointer unless asked to
/// (<see cref="Graphic.raycastTarget"/> is off by default), so labels never swallow clicks.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size in reference units (the height of a line before spacing).</summary>
    public float fontSize { get; set; } = 28;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool bold { get; set; }

    public bool wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.2f;

    /// <summary>A dark shadow behind the letters, for text over the 3D scene.</summary>
    public bool shadow { get; set; }

    // Wrapped lines cached by the renderer for one (text, pixel size, width) combination.
    internal TextLayoutCache? Cache;
}
