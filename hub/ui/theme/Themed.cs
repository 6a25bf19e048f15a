using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>Puts the templates' parts under the theme, and makes the theme that matches a look.</summary>
public static class Themed
{
    public static Text Text(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.gameObject.AddComponent<TextElement>().text = text;
        return text;
    }

    /// <summary>The look's own colours as a theme: its page for the surfaces, its text colour for their texts.</summary>
    public static Theme From(UiLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return new Theme
        {
            background1Color = look.Page, foreground1Color = look.Card, text1Color = look.Text,
            background2Color = look.Sheet, foreground2Color = look.Entry, text2Color = look.Text,
            background3Color = look.Bar, foreground3Color = look.Quiet, text3Color = look.Text,
            button1NormalColor = look.Accent, button1TextColor = look.Text,
            highlight1Color = look.Accent, border1Color = look.Quiet,
        };
    }
}
