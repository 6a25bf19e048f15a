namespace Korvane;

/// <summary>A script's request for a downloadable asset of its interactable: the payload of the bus event "LoadAsset", answered by the hub through one of the two callbacks.</summary>
public sealed class DownloadableAssetParam(Interactable interactable, string bundleName, Action<object> onComplete, Action? onFail)
{
    public const string EventName = "LoadAsset";

    public readonly Interactable interactable = interactable;
    public readonly string bundleName = bundleName;
    public readonly Action<object> onComplete = onComplete;
    public readonly Action? onFail = onFail;
}
