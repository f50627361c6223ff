using System.Globalization;
using Busline.Engine.Device;

namespace Busline.Game.Ads;

/// <summary>
/// The small bridge to the platform the ad code asks for device facts through: classes and objects
/// reached by name, whose handles must be released after use. On the desktop it answers from
/// <see cref="Device"/>: the build-version class's "SDK_INT" is the device's API level and the display
/// metrics' "density" its display density. <see cref="LiveHandles"/> counts handles not yet released.
/// </summary>
public static class PlatformBridge
{
    public const string PlayerClass = "org.busline.player.GamePlayer";
    public const string BuildVersionClass = "android.os.Build$VERSION";

    /// <summary>Handles created and not yet disposed.</summary>
    public static int LiveHandles { get; internal set; }

    /// <summary>When set, reaching this member name throws (tests of the failure paths).</summary>
    public static string? FailOn { get; set; }

    internal static void Check(string member)
    {
        if (FailOn != null && FailOn == member)
            throw new InvalidOperationException($"platform call {member} failed");
    }
}

/// <summary>A handle to a platform object; dispose it when done.</summary>
public class PlatformObject : IDisposable
{
    private readonly string _kind;
    private bool _released;

    internal PlatformObject(string kind)
    {
        _kind = kind;
        PlatformBridge.LiveHandles++;
    }

    public string Kind => _kind;

    /// <summary>Calls a method that returns another object.</summary>
    public PlatformObject CallObject(string method)
    {
        PlatformBridge.Check(method);
        return (_kind, method) switch
        {
            ("activity", "getResources") => new PlatformObject("resources"),
            ("resources", "getDisplayMetrics") => new PlatformObject("displayMetrics"),
            _ => throw new MissingMethodException(_kind, method),
        };
    }

    /// <summary>Reads a float field.</summary>
    public float GetFloat(string field)
    {
        PlatformBridge.Check(field);
        return (_kind, field) switch
        {
            ("displayMetrics", "density") => Device.density,
            _ => throw new MissingFieldException(_kind, field),
        };
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        PlatformBridge.LiveHandles--;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A handle to a platform class, for its static members.</summary>
public sealed class PlatformClass : PlatformObject
{
    private readonly string _name;

    public PlatformClass(string className) : base("class")
    {
        _name = className;
        try { PlatformBridge.Check(className); }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int GetStaticInt(string field)
    {
        PlatformBridge.Check(field);
        if (_name == PlatformBridge.BuildVersionClass && field == "SDK_INT")
            return int.Parse(Device.ApiLevel, NumberStyles.Integer, CultureInfo.InvariantCulture);
        throw new MissingFieldException(_name, field);
    }

    public PlatformObject GetStaticObject(string field)
    {
        PlatformBridge.Check(field);
        if (_name == PlatformBridge.PlayerClass && field == "currentActivity") return new PlatformObject("activity");
        throw new MissingFieldException(_name, field);
    }
}
