namespace Engine.Services;

/// <summary>What the ad network says about the ad it served.</summary>
public sealed record AdInfo(string NetworkName);

/// <summary>Why an ad failed, with the ad network's error code.</summary>
public sealed record AdErrorInfo(int Code, string Message);

/// <summary>
/// A rewarded-video ad service. Its notices arrive on the main thread, some frames after the call that
/// caused them, as a phone SDK's do.
/// </summary>
public interface IRewardedAdService
{
    bool IsInitialized { get; }

    event Action? Initialized;
    event Action<AdInfo?>? Loaded;
    event Action<AdErrorInfo>? LoadFailed;
    event Action<AdInfo?>? Displayed;
    event Action<AdInfo?>? Clicked;
    event Action<AdInfo?>? Hidden;
    event Action<AdErrorInfo?, AdInfo?>? DisplayFailed;
    event Action<AdInfo?>? RewardReceived;

    void Initialize();

    void LoadRewardedAd(string unitId);

    bool IsRewardedAdReady(string unitId);

    void ShowRewardedAd(string unitId, string placement);
}
