namespace Busline.Engine.UI;

/// <summary>A text's wrapped lines for one pixel size and width, kept until any of them changes.</summary>
internal sealed class TextLayoutCache
{
    public string Text = "";
    public float PixelSize;
    public float Width;
    public bool Wrap;
    public bool Bold;
    /// <summary>Lines in use; the buffers past it are kept for reuse. Each buffer holds a zero-terminated UTF-8 line.</summary>
    public int LineCount;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> LineWidths = new();
}
