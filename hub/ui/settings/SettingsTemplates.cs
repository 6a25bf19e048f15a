using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The settings screens' templates: a row per setting with its choices, then the clean-ups; the page adds
/// the account buttons, the panel the policy links.
/// </summary>
public static class SettingsTemplates
{
    public static void Register(PageSystem pages, UiLook look)
    {
        ArgumentNullException.ThrowIfNull(pages);
        pages.pagePrefabs[PageType.SETTINGS] = Page(look);
    }

    /// <summary>The page of feed mode. Its header sits under the balances of the top bar, which stay over every page.</summary>
    public static SceneObject Page(UiLook look)
    {
        var (template, page, _, content) = PageTemplates.Page<SettingPage>(look, "Settings Page", PanelTweener.Direction.RightToLeft);
        var layout = new Layout(look, content, 0.855f, 0.05f, 1f);
        Themed.Text(UiKit.Label(content, "Title", new Box(0.05f, 0.87f, 0.8f, 0.925f), "Settings", look.TitleSize, look.Text, TextAnchor.MiddleLeft));
        page.closeButton = UiKit.Button(content, "Close", new Box(0.84f, 0.87f, 0.98f, 0.925f), "X", look.Quiet, look.Text, look.RoundedBox, look.TitleSize);
        (page.musicSoundToggle, page.sfxSoundToggle, page.hapticsToggle, page.batteryModeToggle, page.qualityGroup) = layout.Settings();
        (page.resetGameDataButton, page.clearCacheButton) = layout.CleanUps();
        page.logOutButton = layout.Action("Log Out", look.Quiet);
        page.deleteAccountButton = layout.Action("Delete Account", look.Danger);
        return template;
    }

    /// <summary>The panel of random play, built into the scene: a card over a dimmed background; it starts closed.</summary>
    public static SettingsPanel Panel(UiLook look, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Inactive("Settings Panel", parent, Box.Full);
        var background = UiKit.Group(root, "Background", Box.Full);
        UiKit.Paint(background, look.Dim);
        var card = UiKit.Group(root, "Card", CardBox);
        UiKit.Paint(card, look.Card, look.RoundedBox);
        var tweener = root.gameObject.AddComponent<DefaultPanelTweener>();
        tweener.background = background;
        tweener.foreground = card;
        var panel = root.gameObject.AddComponent<SettingsPanel>();

        var content = card.rectTransform;
        Themed.Text(UiKit.Label(content, "Title", new Box(0.05f, 0.915f, 0.8f, 0.985f), "Settings", look.TitleSize, look.Text, TextAnchor.MiddleLeft));
        panel.closeButton = UiKit.Button(content, "Close", new Box(0.84f, 0.915f, 0.97f, 0.985f), "X", look.Quiet, look.Text, look.RoundedBox, look.TitleSize);
        // Rows keep the page's sizes on the screen: the card's fractions are the page's over the card's height.
        var layout = new Layout(look, content, 0.9f, 0.03f, 1f / (CardBox.YMax - CardBox.YMin));
        (panel.musicSoundToggle, panel.sfxSoundToggle, panel.hapticsToggle, panel.batteryModeToggle, panel.qualityGroup) = layout.Settings();
        (panel.resetGameDataButton, panel.clearCacheButton) = layout.CleanUps();
        var (privacy, terms) = layout.PolicyLinks();
        (panel.privacyPolicyButtons, panel.termsOfServiceButtons) = ([privacy], [terms]);
        UiKit.Activate(root);
        tweener.Disappear(true);
        return panel;
    }

    static readonly Box CardBox = new(0.03f, 0.13f, 0.97f, 0.89f);

    /// <summary>Two small links side by side, the privacy policy and the terms of service, for a <see cref="PolicyButtons"/> or the panel.</summary>
    public static (Button Privacy, Button Terms) PolicyLinks(UiLook look, Transform parent, Box box)
    {
        ArgumentNullException.ThrowIfNull(look);
        Button Link(string name, int column) =>
            UiKit.Button(parent, name, box.Column(column, 2, 0.04f), name, look.Quiet with { a = 0.08f }, look.Text with { a = 0.8f }, look.RoundedBox, look.BodySize - 10);
        return (Link("Privacy Policy", 0), Link("Terms of Service", 1));
    }

    /// <summary>Lays the rows out from a top edge down, one under the other, inside the content; heights are the page's times <paramref name="scale"/>.</summary>
    sealed class Layout(UiLook look, RectTransform content, float top, float margin, float scale)
    {
        static string[] OffOn => ["Off", "On"];
        float top = top;

        public (SettingToggleGroup, SettingToggleGroup, SettingToggleGroup, SettingToggleGroup, SettingToggleGroup) Settings() =>
            (Row("Music", OffOn), Row("Sound Effects", OffOn), Row("Haptics", OffOn), Row("Battery Mode", OffOn), Row("Quality", ["Low", "Medium", "High"]));

        public (Button Reset, Button Clear) CleanUps() => (Action("Reset Game Data", look.Quiet), Action("Clear Cache", look.Quiet));

        public Button Action(string name, Color colour)
        {
            var button = UiKit.Button(content, name, new Box(0.1f, top - 0.06f * scale, 0.9f, top), name, colour, look.Text, look.RoundedBox, look.ButtonSize);
            top -= 0.075f * scale;
            return button;
        }

        public (Button Privacy, Button Terms) PolicyLinks()
        {
            var links = SettingsTemplates.PolicyLinks(look, content, new Box(0.1f, top - 0.05f * scale, 0.9f, top));
            top -= 0.065f * scale;
            return links;
        }

        SettingToggleGroup Row(string name, string[] choices)
        {
            var group = Group(look, content, name, new Box(margin, top - 0.07f * scale, 1f - margin, top), choices);
            top -= 0.085f * scale;
            return group;
        }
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
