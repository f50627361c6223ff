namespace Busline.Kits.AdNetwork;

/// <summary>An ad event: the placement it concerns and what the network knows about the ad.</summary>
public delegate void AdInfoHandler(string placementId, AdCallbackInfo info);

/// <summary>A failed ad event: the placement, the network's error code and message.</summary>
public delegate void AdErrorHandler(string placementId, string errorCode, string errorMessage);

/// <summary>A failed ad-source event: the placement, the source's callback information, error code and message.</summary>
public delegate void AdSourceErrorHandler(string placementId, AdCallbackInfo info, string errorCode, string errorMessage);

/// <summary>An event that carries only the placement.</summary>
public delegate void AdPlacementHandler(string placementId);

/// <summary>Told once how the network's initialisation went (always on the main thread).</summary>
public interface IAdInitListener
{
    void initSuccess();
    void initFail(string msg);
}

/// <summary>Error codes the network reports.</summary>
public static class AdErrorCodes
{
    public const string NoFill = "4001";
    public const string NetworkUnreachable = "2001";
    public const string NotInitialised = "3001";
    public const string PlayFailed = "5001";
    public const string NotReady = "5002";
    public const string Timeout = "2002";
}
