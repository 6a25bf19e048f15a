/*
 * Gathers the wrapper types into one get-only list, built once when the class is initialised; a
 * new wrapper must be added here to appear in it.
 */
namespace Korvane.API;

/// <summary>The user-interface wrapper types scripts use by name.</summary>
internal static class UiScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneButton),
        typeof(KorvaneSlider),
        typeof(KorvaneCanvas),
        typeof(KorvaneCanvasGroup),
        typeof(KorvaneImage),
        typeof(KorvaneRawImage),
        typeof(KorvaneRectTransform),
        typeof(KorvaneUIMask),
        typeof(KorvaneUIText),
        typeof(KorvaneWorldText),
    ];
}
