namespace Korvane.API;

/// <summary>The camera wrapper types scripts use by name.</summary>
internal static class CameraScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneCamera),
        typeof(KorvaneVirtualCamera),
        typeof(NoiseMode),
    ];
}
