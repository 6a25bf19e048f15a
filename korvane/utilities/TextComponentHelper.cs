using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.Utilities;

/// <summary>
/// Text, colour and opacity of an object's text component, for callers that take whatever text component
/// an object has. The UI text (<see cref="Text"/>) is the engine's one text component, with rich-text
/// markup; it is treated as the legacy kind, whose opacity is its rendered alpha. Any other value (none
/// included) is ignored, and reads answer the neutral value of each operation; nothing is logged.
/// </summary>
public static class TextComponentHelper
{
    public static Text? GetComponent(SceneObject? obj) => obj?.GetComponent<Text>();

    /// <summary>Adds a UI text, with rich-text markup on, to the object.</summary>
    public static Text AddComponent(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var text = obj.AddComponent<Text>();
        text.supportRichText = true;
        return text;
    }

    public static void SetText(object? component, string text)
    {
        if (component is Text ui) ui.text = text ?? "";
    }

    public static string GetText(object? component) => component is Text ui ? ui.text : "";

    public static void SetColor(object? component, Color color)
    {
        if (component is Text ui) ui.color = color;
    }

    /// <summary>The colour; white for anything but a text component.</summary>
    public static Color GetColor(object? component) => component is Text ui ? ui.color : Color.white;

    /// <summary>Draws the text at <paramref name="value"/> opacity at once, leaving its colour's alpha as it is.</summary>
    public static void SetAlpha(object? component, float value)
    {
        if (component is Text ui) ui.CrossFadeAlpha(value, 0f, ignoreTimeScale: true);
    }

    /// <summary>The alpha of the colour (not the rendered opacity); 0 for anything but a text component.</summary>
    public static float GetAlpha(object? component) => component is Text ui ? ui.color.a : 0f;

    /// <summary>A tween of the colour to <paramref name="color"/>, with the text as its target; none for anything but a text component.</summary>
    public static Tweener<Color>? AnimatedColor(object? component, Color color, float duration) =>
        component is Text ui ? Tweens.To(() => ui.color, value => ui.color = value, color, duration).SetTarget(ui) : null;

    /// <summary>A tween of the colour's alpha to <paramref name="value"/>; none for anything but a text component.</summary>
    public static Tweener<float>? AnimatedFade(object? component, float value, float duration) =>
        component is Text ui
            ? Tweens.To(() => ui.color.a, alpha => ui.color = ui.color with { a = alpha }, value, duration).SetTarget(ui)
            : null;
}
