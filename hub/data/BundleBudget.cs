namespace KorvaneHub.Data;

/// <summary>How much the feed keeps loaded, chosen by the machine's memory.</summary>
public readonly record struct BundleBudget(int MaxBundleBufferSize, float MaxBundleCacheSize)
{
    /// <summary>At least 3072 MB: 9 and 20 MB; more than 2048 MB: 7 and 15 MB; otherwise 5 and 10 MB.</summary>
    public static BundleBudget For(int systemMemoryMegabytes) => systemMemoryMegabytes switch
    {
        >= 3072 => new(9, 20f),
        > 2048 => new(7, 15f),
        _ => new(5, 10f),
    };
}
