using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The post's category chip: its name and icon; a tap searches that category.</summary>
public sealed class ContentGenreProp : ContentUIBase
{
    public RawImage? categoryIcon;
    public Text? categoryName;

    Button? button;

    Button? TheButton => button ??= gameObject.GetComponent<Button>();

    /// <summary>A category the catalogue lacks changes nothing: the chip keeps the last post's.</summary>
    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        int id = postInfo.category_id;
        if (!AppData.Categories.TryGetValue(id, out var category)) return;
        if (categoryName is not null) categoryName.text = category.name;
        if (categoryIcon is not null)
        {
            // An icon still on its way shows nothing rather than a blank square.
            categoryIcon.texture = category.icon;
            categoryIcon.enabled = category.icon is not null;
        }
        if (TheButton is not { } tap) return;
        tap.onClick.RemoveAllListeners();
        tap.onClick.AddListener(() => PageSystem.ShowPage(PageType.SEARCH, new SearchPageArgs
        {
            showCategories = true,
            queryText = "",
            currentCategoryID = id,
            animateBack = true,
            animateAtBack = true,
        }, null));
    }
}
