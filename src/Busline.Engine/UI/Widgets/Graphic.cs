namespace Busline.Engine.UI;

/// <summary>
/// A widget that draws something in its rectangle. With <see cref="raycastTarget"/> on it catches the
/// pointer: a press on it goes to the nearest interactable widget above it in the hierarchy, or nowhere
/// (it blocks what lies beneath). With it off, the pointer passes through to what is underneath.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.White;

    public bool raycastTarget { get; set; } = true;

    /// <summary>Set by widgets (button tints): multiplied into <see cref="color"/> when drawing.</summary>
    internal Color Tint = Color.White;

    internal Color DrawColor(float alpha)
    {
        var c = color;
        return new Color(c.r * Tint.r, c.g * Tint.g, c.b * Tint.b, c.a * Tint.a * alpha);
    }
}
