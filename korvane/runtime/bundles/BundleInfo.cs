using Engine;
using Engine.Content;
using Engine.Web;

namespace Korvane.Runtime;

/// <summary>One bundle that is loading or loaded, as the downloader's buffers and callbacks hand it out.</summary>
public sealed class BundleInfo
{
    /// <summary>The root component of the loaded "Interactable" template; none until the template is loaded.</summary>
    public Interactable? prefab;

    public InteractableInfo? interactableInfo;
    public ContentBundle? bundle;

    /// <summary>The bundle address that was asked for.</summary>
    public string? url;

    public string? localPath;

    /// <summary>While downloading, the count the last stall check saw; once loaded, the local file's size.</summary>
    public long downloadedBytes;

    /// <summary>The request that downloaded the file; none when it was loaded from local storage.</summary>
    public WebRequest? request;

    /// <summary>The child bundles loaded for this interactable, with the asset each gave, by name.</summary>
    public Dictionary<string, (ContentBundle Bundle, object Asset)> childAssets = [];

    public float downloadedMegaBytes => downloadedBytes / 1048576f;

    /// <summary>A record with the same values; it shares <see cref="childAssets"/>, so a child added through either shows in both.</summary>
    public BundleInfo Copy() => (BundleInfo)MemberwiseClone();
}
