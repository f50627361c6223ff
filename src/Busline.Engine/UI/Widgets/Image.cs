using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>Which way a partly filled image fills.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
}

/// <summary>
/// A solid or textured rectangle, optionally with rounded corners, an outline and a soft drop shadow.
/// <see cref="fillAmount"/> below 1 draws only part of it (bars).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Drawn stretched over the rectangle and tinted by <see cref="Graphic.color"/>; null draws a solid shape.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Corner radius in reference units (0 = square corners).</summary>
    public float cornerRadius { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Keeps a texture's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Outline thickness in reference units (0 = none).</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.White;

    /// <summary>Draws a soft dark shadow below the image (panels, cards).</summary>
    public bool dropShadow { get; set; }
}
