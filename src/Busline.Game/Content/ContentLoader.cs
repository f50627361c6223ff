using System.Reflection;
using System.Text.Json;

namespace Busline.Game.Content;

/// <summary>
/// Reads the designer data shipped inside the game (Content/*.json, embedded in the assembly) and hands
/// it out as <see cref="ContentNode"/>s whose reads validate as they go. Any problem — a missing file,
/// broken JSON, a missing field, a wrong type, a value out of range — is one <see cref="ContentException"/>
/// naming the file and the field.
/// </summary>
public static class ContentLoader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The text of Content/<paramref name="fileName"/>.</summary>
    public static string ReadText(string fileName)
    {
        var asm = typeof(ContentLoader).Assembly;
        using var stream = asm.GetManifestResourceStream("Content/" + fileName)
            ?? throw new ContentException(fileName, "", "no such content file in the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The names of every content file shipped.</summary>
    public static IReadOnlyList<string> FileNames()
    {
        var list = new List<string>();
        foreach (var n in typeof(ContentLoader).Assembly.GetManifestResourceNames())
        {
            if (n.StartsWith("Content/", StringComparison.Ordinal)) list.Add(n["Content/".Length..]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public static ContentNode Open(string fileName) => Parse(fileName, ReadText(fileName));

    /// <summary>Parses JSON text as if it were the content file <paramref name="fileName"/>.</summary>
    public static ContentNode Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, "", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}", e);
        }
        // The document stays alive with the nodes that read it; content is small and read once.
        return new ContentNode(fileName, "", doc.RootElement);
    }
}
