using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// How a surface is shaded: a colour multiplied with the mesh's vertex colours and the texture, an
/// emission that glows through the light, and the "_MainTex" offset and scale that scrolling textures use.
/// Unlit materials skip the sun and ambient (markers, sky props); transparent ones are drawn after the
/// opaque pass, far to near.
/// </summary>
public sealed class Material
{
    public const string MainTexProperty = "_MainTex";

    public Material(string name = "material") => this.name = name;

    public Material(Color color, Texture2D? texture = null, string name = "material")
    {
        this.name = name;
        this.color = color;
        mainTexture = texture;
    }

    public string name { get; set; }
    public Color color { get; set; } = Color.White;
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    /// <summary>Added after lighting, so a material glows even in shade (stop markers, lamps).</summary>
    public Color emission { get; set; } = Color.Black;
    public bool unlit { get; set; }
    public bool transparent { get; set; }
    /// <summary>Draws both sides of each triangle (thin signs, flat ribbons).</summary>
    public bool doubleSided { get; set; }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        CheckProperty(property);
        mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        CheckProperty(property);
        return mainTextureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        CheckProperty(property);
        mainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        CheckProperty(property);
        return mainTextureScale;
    }

    /// <summary>A copy that can be changed without touching the others that share this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    private void CheckProperty(string property)
    {
        if (property != MainTexProperty)
            throw new ArgumentException($"Material '{name}' has no texture property '{property}'; only \"{MainTexProperty}\".", nameof(property));
    }

    public override string ToString() => name;
}
