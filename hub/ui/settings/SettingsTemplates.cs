using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The settings page's template: a row per setting with its choices, then the clean-up and account buttons.</summary>
public static class SettingsTemplates
{
    public static void Register(PageSystem pages, UiLook look)
    {
        ArgumentNullException.ThrowIfNull(pages);
        pages.pagePrefabs[PageType.SETTINGS] = Page(look);
    }

    public static SceneObject Page(UiLook look)
    {
        var (template, page, _, content) = PageTemplates.Page<SettingPage>(look, "Settings Page", PanelTweener.Direction.RightToLeft);
        Themed.Text(UiKit.Label(content, "Title", new Box(0.18f, 0.935f, 0.82f, 0.985f), "Settings", look.TitleSize, look.Text));
        page.closeButton = UiKit.Button(content, "Close", new Box(0.84f, 0.935f, 0.98f, 0.985f), "X", look.Quiet, look.Text, look.RoundedBox, look.TitleSize);
        string[] offOn = ["Off", "On"];
        float top = 0.9f;
        SettingToggleGroup Row(string name, string[] choices)
        {
            var group = Group(look, content, name, new Box(0.05f, top - 0.07f, 0.95f, top), choices);
            top -= 0.085f;
            return group;
        }
        page.musicSoundToggle = Row("Music", offOn);
        page.sfxSoundToggle = Row("Sound Effects", offOn);
        page.hapticsToggle = Row("Haptics", offOn);
        page.batteryModeToggle = Row("Battery Mode", offOn);
        page.qualityGroup = Row("Quality", ["Low", "Medium", "High"]);
        Button Action(string name, Color colour)
        {
            var button = UiKit.Button(content, name, new Box(0.1f, top - 0.06f, 0.9f, top), name, colour, look.Text, look.RoundedBox, look.ButtonSize);
            top -= 0.075f;
            return button;
        }
        page.resetGameDataButton = Action("Reset Game Data", look.Quiet);
        page.clearCacheButton = Action("Clear Cache", look.Quiet);
        page.logOutButton = Action("Log Out", look.Quiet);
        page.deleteAccountButton = Action("Delete Account", look.Danger);
        return template;
    }

    /// <summary>A labelled row of toggles, the group's children in choice order (so a choice's sibling index is its value).</summary>
    static SettingToggleGroup Group(UiLook look, Transform parent, string name, Box box, string[] choices)
    {
        var row = UiKit.Rect(parent, name, box);
        Themed.Text(UiKit.Label(row, "Label", new Box(0f, 0f, 0.4f, 1f), name, look.BodySize, look.Text, TextAnchor.MiddleLeft));
        var holder = UiKit.Rect(row, "Choices", new Box(0.4f, 0.1f, 1f, 0.9f));
        var group = holder.gameObject.AddComponent<SettingToggleGroup>();
        for (int i = 0; i < choices.Length; i++)
        {
            var background = UiKit.Image(holder, choices[i], Box.Full.Column(i, choices.Length, 0.03f), look.Quiet, look.RoundedBox);
            var toggle = background.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = background;
            toggle.graphic = UiKit.Image(background.transform, "Selected", Box.Full, look.Accent, look.RoundedBox);
            toggle.graphic.raycastTarget = false;
            UiKit.Label(background.transform, "Label", Box.Full, choices[i], look.BodySize - 6, look.Text);
        }
        return group;
    }
}
