using System.Text.Json;
using Busline.Engine.Logging;
using Busline.Kits.AdNetwork;

namespace Busline.Game.Ads;

/// <summary>Small helpers for the units' log lines.</summary>
internal static class AdLog
{
    /// <summary>A text written as a JSON string (quoted and escaped).</summary>
    public static string JsonString(string? text) => JsonSerializer.Serialize(text ?? "");

    // The waterfall and bidding steps of an ad source, logged alike by every unit that hears them.
    public static void StartLoadingSource(AdCallbackInfo info) =>
        Log.Info("Developer startLoadingADSource------->" + info.ToAdSourceJson());

    public static void FinishLoadingSource(AdCallbackInfo info) =>
        Log.Info("Developer finishLoadingADSource------->" + info.ToAdSourceJson());

    public static void FailToLoadSource(AdCallbackInfo info, string code, string message) =>
        Log.Info("Developer failToLoadADSource------erg.errorCode:" + code + "---erg.errorMessage:" + message + "->" + info.ToAdSourceJson());

    public static void StartBiddingSource(AdCallbackInfo info) =>
        Log.Info("Developer startBiddingADSource------->" + info.ToAdSourceJson());

    public static void FinishBiddingSource(AdCallbackInfo info) =>
        Log.Info("Developer finishBiddingADSource------->" + info.ToAdSourceJson());

    public static void FailBiddingSource(AdCallbackInfo info, string code, string message) =>
        Log.Info("Developer failBiddingADSource------erg.errorCode:" + code + "---erg.errorMessage:" + message + "->" + info.ToAdSourceJson());
}
