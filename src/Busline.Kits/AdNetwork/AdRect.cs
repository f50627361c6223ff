namespace Busline.Kits.AdNetwork;

/// <summary>A place on screen for an ad: position and size, in device pixels when <see cref="usesPixel"/> is set,
/// otherwise in density-independent units.</summary>
public readonly record struct AdRect(int x, int y, int width, int height, bool usesPixel = true);

/// <summary>A banner or native size record handed over in load extras.</summary>
public readonly record struct AdSize(int width, int height, bool usesPixel);

/// <summary>Extras keys the network understands.</summary>
public static class AdExtras
{
    public const string BannerSize = "banner_ad_size";
    public const string InlineAdaptiveWidth = "inline_adaptive_width";
    public const string InlineAdaptiveOrientation = "inline_adaptive_orientation";
    public const string NativeSize = "native_ad_size";

    /// <summary>Values of <see cref="InlineAdaptiveOrientation"/>.</summary>
    public const int OrientationCurrent = 0, OrientationPortrait = 1, OrientationLandscape = 2;
}
