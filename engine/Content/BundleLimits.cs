using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// How large a bundle may be. A downloaded bundle is outside input: without these caps a small
/// file could claim or unpack to gigabytes and exhaust memory.
/// </summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    /// <summary>The largest bundle file, header and padding included.</summary>
    public long MaxFileBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>The largest single asset once unpacked.</summary>
    public long MaxAssetBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>
    /// The most memory the pictures and sounds of one bundle may decode to together, as much as an
    /// interactable's scripts may hold.
    /// </summary>
    public long MaxDecodedBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>The most assets one bundle may list.</summary>
    public int MaxAssets { get; init; } = 10_000;

    /// <summary>How large a mesh a model asset may decode to.</summary>
    public ModelLimits Models { get; init; } = ModelLimits.Default;
}
