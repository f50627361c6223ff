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

    /// <summary>Set by widgets for their hover and press looks: above 1 lightens toward white, below 1 darkens.</summary>
    internal float Brightness = 1f;

    internal Color DrawColor(float alpha)
    {
        var c = color;
        float b = Brightness;
        if (b > 1f)
        {
            float t = Math.Clamp(b - 1f, 0f, 1f);
            c = new Color(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, c.a);
        }
        else if (b < 1f)
        {
            c = new Color(c.r * b, c.g * b, c.b * b, c.a);
        }
        return new Color(c.r, c.g, c.b, c.a * alpha);
    }
}
