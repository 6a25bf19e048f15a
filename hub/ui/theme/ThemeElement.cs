using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>A part of the interface that takes its colours from the current theme while it is enabled.</summary>
public abstract class ThemeElement : Behaviour
{
    protected override void OnEnable()
    {
        if (AppData.CurrentTheme is not { } theme) return;
        theme.OnChanged += ApplyTheme;
        ApplyTheme(theme);
    }

    protected override void OnDisable()
    {
        if (AppData.CurrentTheme is { } theme) theme.OnChanged -= ApplyTheme;
    }

    public virtual void ApplyTheme(Theme theme) { }
}

/// <summary>A button in the first button style; its highlight, multiplier and fade stay its own.</summary>
public sealed class ButtonElement : ThemeElement
{
    public Button? button;
    public Text? buttonText;

    public override void ApplyTheme(Theme theme)
    {
        if (button is not null)
        {
            var colours = button.colors;
            colours.normalColor = theme.button1NormalColor;
            colours.pressedColor = theme.button1PressedColor;
            colours.selectedColor = theme.button1SelectedColor;
            colours.disabledColor = theme.button1DisabledColor;
            button.colors = colours;
        }
        if (buttonText is not null) buttonText.color = theme.button1TextColor;
    }
}

/// <summary>An image on the first surface.</summary>
public sealed class ImageElement : ThemeElement
{
    public Image? image;

    public override void ApplyTheme(Theme theme)
    {
        if (image is not null) image.color = theme.background1Color;
    }
}

/// <summary>A text in the first surface's text colour.</summary>
public sealed class TextElement : ThemeElement
{
    public Text? text;

    public override void ApplyTheme(Theme theme)
    {
        if (text is not null) text.color = theme.text1Color;
    }
}
