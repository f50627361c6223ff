namespace Busline.Engine.UI;

/// <summary>A text's wrapped lines for one pixel size and width, kept until any of them changes.</summary>
internal sealed class TextLayoutCache
{
    public string Text = "";
    public float PixelSize;
    public float Width;
    public bool Wrap;
    public bool Bold;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> LineWidths = new();
}
