/*
 * Checks how a Theme reaches the image, text and button elements that follow it. Each test first
 * puts a theme, or none, on an AppData component and then builds one set of elements, because the
 * elements take their first colours when they are enabled. Later changes arrive in two ways: by
 * assigning AppData.CurrentTheme, or by editing a theme's fields and calling NotifyChanged. The
 * hub host is created before each test body and disposed after it.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Data;

public sealed class ThemeTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    static AppData HubState(Theme? theme)
    {
        // The object stays inactive until currentTheme is assigned, so AppData already holds the
        // theme, or null, when it becomes active.
        var state = new SceneObject("Hub State");
        state.SetActive(false);
        var data = state.AddComponent<AppData>();
        data.currentTheme = theme;
        state.SetActive(true);
        return data;
    }

    static (ButtonElement Button, ImageElement Image, TextElement Text) Elements()
    {
        var obj = new SceneObject("themed");
        // Wired while inactive, so each element applies the theme once its references are set.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var colours = button.colors;
        // Red and 0.4 are the button's own values, which the first test expects to survive while
        // normalColor is replaced by the theme's white.
        colours.highlightedColor = Color.red;
        colours.fadeDuration = 0.4f;
        button.colors = colours;
        var label = new SceneObject("label");
        label.transform.SetParent(obj.transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        // Text and image start black, so a test can tell an element that took a new theme's white
        // from one that was left alone.
        text.color = Color.black;
        var buttonLabel = new SceneObject("button label");
        buttonLabel.transform.SetParent(obj.transform, worldPositionStays: false);
        var buttonText = buttonLabel.AddComponent<Text>();
        image.color = Color.black;
        var themedButton = obj.AddComponent<ButtonElement>();
        themedButton.button = button;
        themedButton.buttonText = buttonText;
        var themedImage = obj.AddComponent<ImageElement>();
        themedImage.image = image;
        var themedText = text.gameObject.AddComponent<TextElement>();
        themedText.text = text;
        obj.SetActive(true);
        return (themedButton, themedImage, themedText);
    }

    [Fact]
    public void A_new_theme_makes_its_elements_white_and_a_button_keeps_its_own_highlight_and_fade()
    {
        HubState(new Theme());
        var (button, image, text) = Elements();

        Assert.Equal(Color.white, image.image!.color);
        Assert.Equal(Color.white, text.text!.color);
        Assert.Equal(Color.white, button.button!.colors.normalColor);
        Assert.Equal(Color.red, button.button.colors.highlightedColor);
        Assert.Equal(0.4f, button.button.colors.fadeDuration);
    }

    [Fact]
    public void Without_a_theme_enabling_an_element_changes_nothing()
    {
        HubState(null);
        var (_, image, text) = Elements();

        Assert.Equal(Color.black, image.image!.color);
        Assert.Equal(Color.black, text.text!.color);
    }

    [Fact]
    public void Swapping_the_theme_recolours_the_enabled_elements_and_leaves_the_old_theme_without_listeners()
    {
        var old = new Theme();
        HubState(old);
        var (button, image, text) = Elements();
        var dark = new Theme { background1Color = Color.black, text1Color = Color.gray, button1NormalColor = Color.blue, button1TextColor = Color.green };

        AppData.CurrentTheme = dark;

        Assert.Equal(Color.black, image.image!.color);
        Assert.Equal(Color.gray, text.text!.color);
        Assert.Equal(Color.blue, button.button!.colors.normalColor);
        Assert.Equal(Color.green, button.buttonText!.color);
        // The image is black from the dark theme. If it still listened to the old one, this red
        // would show after NotifyChanged.
        old.background1Color = Color.red;
        old.NotifyChanged();
        Assert.Equal(Color.black, image.image.color);
        dark.text1Color = Color.cyan;
        dark.NotifyChanged();
        Assert.Equal(Color.cyan, text.text.color);
    }

    [Fact]
    public void A_disabled_element_stops_following_the_theme()
    {
        var theme = new Theme();
        HubState(theme);
        var (_, image, _) = Elements();
        // By now the image has already turned white, so it must stay white when the theme goes
        // red.
        image.enabled = false;

        theme.background1Color = Color.red;
        theme.NotifyChanged();

        Assert.Equal(Color.white, image.image!.color);
    }
}
