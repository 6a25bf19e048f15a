using Engine;

namespace KorvaneHub.Data;

/// <summary>
/// A palette for the hub's interface: three surfaces, three button styles and the accents, white until
/// set. Themed elements listen to the current theme; a theme tells them when its values were edited
/// (<see cref="NotifyChanged"/>) and hands them over when another theme takes its place.
/// </summary>
public sealed class Theme
{
    public Color background1Color = Color.white, foreground1Color = Color.white, text1Color = Color.white;
    public Color background2Color = Color.white, foreground2Color = Color.white, text2Color = Color.white;
    public Color background3Color = Color.white, foreground3Color = Color.white, text3Color = Color.white;
    public Color button1NormalColor = Color.white, button1PressedColor = Color.white, button1SelectedColor = Color.white, button1DisabledColor = Color.white, button1TextColor = Color.white;
    public Color button2NormalColor = Color.white, button2PressedColor = Color.white, button2SelectedColor = Color.white, button2DisabledColor = Color.white, button2TextColor = Color.white;
    public Color button3NormalColor = Color.white, button3PressedColor = Color.white, button3SelectedColor = Color.white, button3DisabledColor = Color.white, button3TextColor = Color.white;
    public Color border1Color = Color.white, border2Color = Color.white, border3Color = Color.white;
    public Color highlight1Color = Color.white, highlight2Color = Color.white, highlight3Color = Color.white;
    public Color shadow1Color = Color.white, shadow2Color = Color.white, shadow3Color = Color.white;

    public event Action<Theme>? OnChanged;

    /// <summary>Tells the listeners that the values were edited.</summary>
    public void NotifyChanged() => OnChanged?.Invoke(this);

    /// <summary>Moves this theme's listeners to <paramref name="newTheme"/> (dropping its own) and lets them apply it.</summary>
    public void UpdateListener(Theme newTheme)
    {
        ArgumentNullException.ThrowIfNull(newTheme);
        newTheme.OnChanged = OnChanged;
        OnChanged = null;
        newTheme.NotifyChanged();
    }
}
