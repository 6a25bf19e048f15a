namespace Korvane.API;

/// <summary>The camera wrapper types scripts use by name.</summary>
internal static class CameraScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneCamera),
        typeof(KorvaneVirtualCamera),
        typeof(NoiseMode),
        typeof(Engine.Cameras.AngularDampingMode),
        typeof(Engine.Cameras.BindingMode),
        typeof(Engine.Cameras.FramingMode),
    ];
}
