using System.Globalization;

namespace Busline.Engine.Store;

public enum StoreValueKind { Int = 0, Float = 1, String = 2 }

/// <summary>One stored value: an integer, a float or (for kit state that needs text) a string.</summary>
public readonly struct StoreValue : IEquatable<StoreValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private StoreValue(StoreValueKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public StoreValueKind Kind { get; }

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreValue FromString(string value) =>
        new(StoreValueKind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The integer, or 0 when the value is not an integer.</summary>
    public int IntValue => Kind == StoreValueKind.Int ? _int : 0;

    /// <summary>The float, or 0 when the value is not a float.</summary>
    public float FloatValue => Kind == StoreValueKind.Float ? _float : 0f;

    /// <summary>The text, or "" when the value is not a string.</summary>
    public string StringValue => Kind == StoreValueKind.String ? _string! : "";

    /// <summary>The value as an int, float or string object (for reports).</summary>
    public object Boxed => Kind switch
    {
        StoreValueKind.Int => _int,
        StoreValueKind.Float => _float,
        _ => _string!,
    };

    public bool Equals(StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreValueKind.Int => _int == other._int,
        // Bitwise, so that storing NaN or -0 again is still seen as "no change".
        StoreValueKind.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is StoreValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _string);
    public static bool operator ==(StoreValue a, StoreValue b) => a.Equals(b);
    public static bool operator !=(StoreValue a, StoreValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        StoreValueKind.Float => _float.ToString("R", CultureInfo.InvariantCulture),
        _ => _string!,
    };
}
