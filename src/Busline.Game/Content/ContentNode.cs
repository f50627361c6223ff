/*
 * Wraps a JSON element together with its file name and path, so a failed read can say where the
 * bad data is. Callers descend with Object and Array, which return nodes with longer paths, and
 * read fields with the typed methods, which go through Get for presence before checking type and
 * limits. AsPair reads the node itself instead of a field. The Optional methods use their fallback
 * for an absent or null field, but a present, wrong value still throws. Nodes read from the parsed
 * JsonDocument, so it must not be disposed while they are in use.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Busline.Game.Content;

/// <summary>
/// One JSON value of a content file, with its path ("city[3].pickUp") so that every read can say
/// exactly what is wrong and where. Reads throw <see cref="ContentException"/> for a missing field, a
/// wrong type or a value out of range.
/// </summary>
public readonly struct ContentNode
{
    private readonly JsonElement _element;

    internal ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonValueKind Kind => _element.ValueKind;

    /// <summary>
    /// The root's path is empty, so a top-level field reads "city" and not ".city".
    /// </summary>
    private string Child(string field) => Path.Length == 0 ? field : $"{Path}.{field}";

    /// <summary>
    /// Builds the exception without throwing it, so callers can report faults of their own. An
    /// empty field name blames this node itself.
    /// </summary>
    public ContentException Error(string field, string problem) => new(File, field.Length == 0 ? Path : Child(field), problem);

    /// <summary>
    /// An explicit null counts as absent. The kind is tested first because TryGetProperty throws on
    /// anything but an object.
    /// </summary>
    public bool Has(string field) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Common gate of the field reads: the result is present and not null, but its type is still
    /// unchecked.
    /// </summary>
    private JsonElement Get(string field)
    {
        if (_element.ValueKind != JsonValueKind.Object) throw new ContentException(File, Path, "expected an object");
        if (!_element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) throw Error(field, "missing");
        return v;
    }

    public ContentNode Object(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Error(field, "expected an object");
        return new ContentNode(File, Child(field), v);
    }

    public ContentNode[] Array(string field, int minCount = 0, int maxCount = int.MaxValue)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, "expected a list");
        int n = v.GetArrayLength();
        if (n < minCount || n > maxCount)
        {
            // Equal limits 3 and 3 read "3", a minimum of 1 alone reads "at least 1", and 2 with 5
            // reads "2 to 5".
            string want = minCount == maxCount ? $"{minCount}" : maxCount == int.MaxValue ? $"at least {minCount}" : $"{minCount} to {maxCount}";
            throw Error(field, $"expected {want} entries, found {n}");
        }
        var result = new ContentNode[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Entries are not type-checked here, and a null entry becomes a node too; the read
            // made on it reports the problem. Its path, such as "city[3]", prefixes the errors of
            // its fields.
            result[i] = new ContentNode(File, $"{Child(field)}[{i}]", e);
            i++;
        }
        return result;
    }

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(field);
        // TryGetInt32 refuses fractions such as 2.5 and numbers beyond the int range, so both get
        // this message and not the range one below.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) throw Error(field, "expected a whole number" + Range(min, max));
        if (x < min || x > max) throw Error(field, $"{x} is out of range, expected a whole number{Range(min, max)}");
        return x;
    }

    public float Float(string field, float min = float.MinValue, float max = float.MaxValue)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number) throw Error(field, "expected a number" + Range(min, max));
        float x = (float)v.GetDouble();
        // The limits apply to the value after narrowing to float. A number too large for it, such
        // as 1e39, has become infinity by now and is refused even with default limits.
        if (!float.IsFinite(x) || x < min || x > max)
            throw Error(field, $"{x.ToString(CultureInfo.InvariantCulture)} is out of range, expected a number{Range(min, max)}");
        return x;
    }

    public string String(string field, bool allowEmpty = false)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String) throw Error(field, "expected a text");
        var s = v.GetString()!;
        if (!allowEmpty && s.Length == 0) throw Error(field, "must not be empty");
        return s;
    }

    /// <summary>A text that must be one of <paramref name="allowed"/>; returns its index.</summary>
    public int Choice(string field, params string[] allowed)
    {
        var s = String(field);
        // Exact, case-sensitive match: with "low" allowed, "Low" is an error.
        int i = System.Array.IndexOf(allowed, s);
        if (i < 0) throw Error(field, $"'{s}' is not one of {string.Join(", ", allowed)}");
        return i;
    }

    public bool Bool(string field)
    {
        var v = Get(field);
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(field, "expected true or false");
        return v.GetBoolean();
    }

    /// <summary>A list of three numbers [x, y, z].</summary>
    public Vector3 Vector3(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Error(field, "expected three numbers [x, y, z]");
        var xyz = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ContentException(File, $"{Child(field)}[{i}]", "expected a number");
            xyz[i++] = (float)e.GetDouble();
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>This node as a pair of numbers [a, b] (a point on the ground: [x, z]).</summary>
    public Vector2 AsPair()
    {
        // There is no field name to add, so errors carry this node's own path; a bad second number
        // of "route[4]" is reported at "route[4][1]".
        if (_element.ValueKind != JsonValueKind.Array || _element.GetArrayLength() != 2) throw new ContentException(File, Path, "expected two numbers [x, z]");
        float a = 0, b = 0;
        int i = 0;
        foreach (var e in _element.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ContentException(File, $"{Path}[{i}]", "expected a number");
            if (i == 0) a = (float)e.GetDouble(); else b = (float)e.GetDouble();
            i++;
        }
        return new Vector2(a, b);
    }

    /// <summary>
    /// The fallback is returned as given, without a check against min and max.
    /// </summary>
    public int OptionalInt(string field, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Has(field) ? Int(field, min, max) : fallback;

    public float OptionalFloat(string field, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Has(field) ? Float(field, min, max) : fallback;

    /// <summary>
    /// Passes true to accept an empty text, which String refuses by default.
    /// </summary>
    public string OptionalString(string field, string fallback) => Has(field) ? String(field, true) : fallback;

    public bool OptionalBool(string field, bool fallback) => Has(field) ? Bool(field) : fallback;

    /// <summary>
    /// A limit left at the type's extreme counts as none: minimum 1 alone gives " of at least 1", 0
    /// and 10 give " from 0 to 10". The leading space lets callers append it directly.
    /// </summary>
    private static string Range(int min, int max) =>
        min == int.MinValue && max == int.MaxValue ? "" : max == int.MaxValue ? $" of at least {min}" : min == int.MinValue ? $" of at most {max}" : $" from {min} to {max}";

    private static string Range(float min, float max)
    {
        // Invariant culture keeps 0.5 from printing as "0,5" on some systems, matching how JSON
        // writes it.
        static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        return min == float.MinValue && max == float.MaxValue ? "" : max == float.MaxValue ? $" of at least {F(min)}" : min == float.MinValue ? $" of at most {F(max)}" : $" from {F(min)} to {F(max)}";
    }
}
