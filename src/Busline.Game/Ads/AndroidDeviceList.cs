namespace Busline.Game.Ads;

/// <summary>A data asset listing device models; kept for the scenes that bind it (the facade reads its own list).</summary>
public sealed class AndroidDeviceList
{
    public List<string> ExculdedDevicesList = new();
}
