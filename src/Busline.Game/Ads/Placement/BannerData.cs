using Busline.Engine.Rendering;

namespace Busline.Game.Ads.Placement;

/// <summary>One promoted game on the cross-promotion banner: its store package and four pictures.</summary>
public sealed class BannerData
{
    public string gamelink = "";
    public Texture2D? gamebg;
    public Texture2D? Image1;
    public Texture2D? Image2;
    public Texture2D? Image3;
}

/// <summary>One promoted game on the cross-promotion native panel.</summary>
public sealed class NativeData
{
    public string gamelink = "";
    public Texture2D? ads_sprite;
}

/// <summary>One entry of a free-standing promotion rotator: a picture and the complete link it opens.</summary>
public readonly record struct CPAdInfo(Texture2D? cpImg, string linkgame);
