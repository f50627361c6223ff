using System.Text.Json;

namespace Busline.Game.Ads;

/// <summary>Small helpers for the units' log lines.</summary>
internal static class AdLog
{
    /// <summary>A text written as a JSON string (quoted and escaped).</summary>
    public static string JsonString(string? text) => JsonSerializer.Serialize(text ?? "");
}
