using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// One entry of the options menu: a button with an icon and a description, or an empty spacer. Heights
/// are shares of the menu's summed height; widths below 1 share a row with the group's other entries.
/// </summary>
public sealed class MenuComponent
{
    public MenuButtonIcon Icon { get; }
    public string? Description { get; }
    public Action? Action { get; }
    public float HeightRatio { get; }
    /// <summary>1 for a full-width entry; below 1, the entry's share of its row.</summary>
    public float WidthRatio { get; }
    /// <summary>The row group, 0 at the top.</summary>
    public int LayoutGroup { get; }
    public bool IsIconAndDescHorizontal { get; }
    /// <summary>Where the icon ends and the text begins (horizontal), or the text's share of the height from below (vertical).</summary>
    public float IconToDescRatio { get; }
    public Color TextAndIconColor { get; }
    public bool IsEmpty { get; }
    /// <summary>A click also hides the menu.</summary>
    public bool AutoHide { get; }
    public bool Interactable { get; }
    public TextAnchor TextAlignmentOptions { get; }

    public MenuComponent(MenuButtonIcon icon, string? description, Action? action, float heightRatio, float widthRatio, int layoutGroup,
        bool isIconAndDescHorizontal, float iconToDescRatio, Color textAndIconColor, TextAnchor textAlignmentOptions, bool autoHide, bool interactable)
    {
        Icon = icon;
        Description = description;
        Action = action;
        HeightRatio = heightRatio;
        WidthRatio = widthRatio;
        LayoutGroup = layoutGroup;
        IsIconAndDescHorizontal = isIconAndDescHorizontal;
        IconToDescRatio = iconToDescRatio;
        TextAndIconColor = textAndIconColor;
        TextAlignmentOptions = textAlignmentOptions;
        AutoHide = autoHide;
        Interactable = interactable;
    }

    /// <summary>An interactable entry with its text centred both ways.</summary>
    public MenuComponent(MenuButtonIcon icon, string? description, Action? action, float heightRatio, float widthRatio, int layoutGroup,
        bool isIconAndDescHorizontal, float iconToDescRatio, Color textAndIconColor, bool autoHide)
        : this(icon, description, action, heightRatio, widthRatio, layoutGroup, isIconAndDescHorizontal, iconToDescRatio, textAndIconColor,
            TextAnchor.MiddleCenter, autoHide, interactable: true)
    {
    }

    /// <summary>A spacer: room without a button.</summary>
    public MenuComponent(float heightRatio, float widthRatio, int layoutGroup)
    {
        Icon = MenuButtonIcon.NONE;
        HeightRatio = heightRatio;
        WidthRatio = widthRatio;
        LayoutGroup = layoutGroup;
        IsEmpty = true;
        TextAlignmentOptions = TextAnchor.MiddleCenter;
    }

    public bool IsFullWidth => WidthRatio == 1f;
}
