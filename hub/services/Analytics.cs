/*
 * Turns calls about play, settings, ads and in-game resources into typed analytics events and
 * hands them to one replaceable service. Named events are built by Design, while progression,
 * resource and ad events are constructed where they are reported. Both routes end in Send, which
 * checks the service's state on each call. The service is shared by the whole process, so
 * Initialize has to run after the wanted service is set and before the first report that must
 * arrive.
 */
using Engine;
using Engine.Services;

namespace KorvaneHub.Utility;

/// <summary>
/// What users do, reported to the analytics service. Until the service is initialised every operation
/// does nothing, and nothing is kept to be sent later.
/// </summary>
public static class Analytics
{
    /// <summary>
    /// ResourceClaim and ResourceSpent send the member's name as text, so renaming a member changes
    /// the reported currency, while changing its number does not.
    /// </summary>
    public enum ResourceCurrencies { Random = 0, Coin = 1, Ticket = 2 }

    /// <summary>
    /// These names are also sent as text, with their exact casing: iAP is reported as "iAP".
    /// </summary>
    public enum ResourceItemTypes { None = 0, iAP = 1, RewardedAds = 2 }

    /// <summary>The service the events go to; the desktop's log unless the app or a test sets another.</summary>
    public static IAnalyticsService Service { get; set; } = new AnalyticsLog(null);

    /// <summary>
    /// Registers a reset that puts a new log in place of whatever service was set; the replacement
    /// has its own initialised state, so Initialize must be called again if that state starts out
    /// false.
    /// </summary>
    static Analytics() => ProcessState.Register(typeof(Analytics), () => Service = new AnalyticsLog(null));

    /// <summary>
    /// Repeated calls are harmless once the service reports itself initialised. The check is on the
    /// current service, so one assigned later needs its own call.
    /// </summary>
    public static void Initialize()
    {
        if (!Service.IsInitialized) Service.Initialize();
    }

    public static void RandomClicked(float sessionTime) => Design("InGame:RandomClicked", sessionTime);

    public static void RandomCanceled(float sessionTime) => Design("InGame:RandomCanceled", sessionTime);

    /// <summary>
    /// The game name becomes the last part of the event name, so each game has a separate event,
    /// and the session time travels as its value.
    /// </summary>
    public static void InteractableDownloadComplete(string gameName, float sessionTime) =>
        Design("InGame:InteractableDownloadComplete:" + gameName, sessionTime);

    /// <summary>The reason is not sent.</summary>
    public static void InteractableDownloadFailed(string reason, float sessionTime) =>
        Design("InGame:InteractableDownloadFailed", sessionTime);

    /// <summary>
    /// The count is converted to a float, which is exact up to 16,777,216; larger counts may be
    /// rounded.
    /// </summary>
    public static void TotalPlayCount(int randomPlayCount) => Design("InGame:TotalPlayCount", randomPlayCount);

    /// <summary>
    /// Goes out as a progression event with only a status and the game name; the session time is
    /// not sent.
    /// </summary>
    public static void InteractableStarted(string gameName, float sessionTime) => Send(new ProgressionEvent(ProgressionStatus.Start, gameName));

    public static void InteractableCompleted(string gameName, float sessionTime) => Send(new ProgressionEvent(ProgressionStatus.Complete, gameName));

    /// <summary>
    /// Game and level both go into the name: game "Maze" and level "3" give
    /// "InGame:LevelStarted:Maze:3".
    /// </summary>
    public static void LevelStarted(string gameName, string level, float sessionTime) =>
        Design($"InGame:LevelStarted:{gameName}:{level}", sessionTime);

    public static void LevelCompleted(string gameName, string level, float sessionTime) =>
        Design($"InGame:LevelCompleted:{gameName}:{level}", sessionTime);

    public static void LevelFailed(string gameName, string level, float sessionTime) =>
        Design($"InGame:LevelFailed:{gameName}:{level}", sessionTime);

    public static void SettingsClicked(string gameName, float interactableTime) => Design("InGame:SettingsClicked:" + gameName, interactableTime);

    /// <summary>
    /// The new state is part of the name, not the value: switching music off in "Maze" at 12 sends
    /// "Settings:MusicChanged:Maze:False" with value 12.
    /// </summary>
    public static void MusicChanged(bool isOn, string gameName, float interactableTime) =>
        Design($"Settings:MusicChanged:{gameName}:{OnOff(isOn)}", interactableTime);

    public static void SfxChanged(bool isOn, string gameName, float interactableTime) =>
        Design($"Settings:SfxChanged:{gameName}:{OnOff(isOn)}", interactableTime);

    public static void HapticChanged(bool isOn, string gameName, float interactableTime) =>
        Design($"Settings:HapticChanged:{gameName}:{OnOff(isOn)}", interactableTime);

    /// <summary>
    /// The invariant culture keeps the index's text, and so the event name, the same under every
    /// regional setting.
    /// </summary>
    public static void QualityChanged(int qualityIndex, string gameName, float interactableTime) =>
        Design($"Settings:QualityChanged:{gameName}:{qualityIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}", interactableTime);

    /// <summary>Sent with no value of its own, which the service takes as 0.</summary>
    public static void BatterySaveModeChanged(string mode, string gameName, float interactableTime) =>
        Design($"Settings:BatterySaveModeChanged:{gameName}:{mode}", 0f);

    public static void ShopClicked(string gameName, float interactableTime) => Design("InGame:ShopClicked:" + gameName, interactableTime);

    // The request and response reports and the crash report send nothing; they exist for their callers.
    public static void AdRequest(string gameName, string productName, float interactableTime) { }

    public static void AdResponse(string gameName, string productName, bool isSuccess) { }

    public static void PurchaseRequest(string gameName, string productName, int price, float interactableTime) { }

    public static void PurchaseResponse(string gameName, string productName, bool isSuccess) { }

    public static void InteractableCrash() { }

    /// <summary>
    /// Source marks a gain and Sink, in ResourceSpent, a spend; the amount is passed on unchanged
    /// in both, so the direction lies in the flow and not in the sign.
    /// </summary>
    public static void ResourceClaim(ResourceCurrencies resourceCurrency, int amount, ResourceItemTypes resourceItemType, string itemID) =>
        Send(new ResourceEvent(ResourceFlow.Source, resourceCurrency.ToString(), amount, resourceItemType.ToString(), itemID));

    public static void ResourceSpent(ResourceCurrencies resourceCurrency, int amount, ResourceItemTypes resourceItemType, string itemID) =>
        Send(new ResourceEvent(ResourceFlow.Sink, resourceCurrency.ToString(), amount, resourceItemType.ToString(), itemID));

    /// <summary>An ad event; the network is "Undefined" when the ad came without information.</summary>
    public static void LogAd(AdAction action, AdType adType, AdInfo? adInfo, string placement_id) =>
        Send(new AdEvent(action, adType, NetworkOf(adInfo), placement_id));

    /// <summary>
    /// The raw code is reduced to its kind before sending: 204 is reported as NoFill, and a code
    /// without a case as Unknown.
    /// </summary>
    public static void LogAd(AdAction action, AdType adType, AdInfo? adInfo, string placement_id, int errorCode) =>
        Send(new AdEvent(action, adType, NetworkOf(adInfo), placement_id, GetAdError(errorCode)));

    /// <summary>The analytics kind of an ad-mediation error code.</summary>
    public static AdError GetAdError(int errorCode) => errorCode switch
    {
        -23 => AdError.InvalidRequest,
        204 => AdError.NoFill,
        -1000 or -1001 or -1009 => AdError.Offline,
        -24 or -5001 => AdError.UnableToPrecache,
        -4205 => AdError.InternalError,
        _ => AdError.Unknown,
    };

    static void Design(string name, float value) => Send(new DesignEvent(name, value));

    /// <summary>
    /// Every event passes through here, so this one check is what lets callers report without
    /// testing the service first.
    /// </summary>
    static void Send(AnalyticsEvent analyticsEvent)
    {
        if (Service.IsInitialized) Service.Send(analyticsEvent);
    }

    /// <summary>
    /// Missing ad information, a null name and an empty name all give "Undefined"; a name of only
    /// spaces is kept.
    /// </summary>
    static string NetworkOf(AdInfo? adInfo) => adInfo?.NetworkName is { Length: > 0 } name ? name : "Undefined";

    static string OnOff(bool isOn) => isOn ? "True" : "False";
}
