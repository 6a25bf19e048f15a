using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>One entry of the options menu's icon table.</summary>
public struct MenuIcon
{
    public MenuButtonIcon icon;
    public Sprite? sprite;

    public MenuIcon(MenuButtonIcon icon, Sprite? sprite)
    {
        this.icon = icon;
        this.sprite = sprite;
    }
}

/// <summary>
/// The options sheet: builds its buttons from <see cref="MenuComponent"/> entries at run time, slides up
/// from the bottom of its parent, and slides down again on hide, telling its listeners at once.
/// </summary>
public sealed class Menu : Behaviour
{
    public const float SlideSeconds = 0.15f;
    public const float SliceMultiplier = 1.75f;
    public const int SmallestTextSize = 14;
    public const int LargestTextSize = 44;
    public const string GroupObjectPrefix = "component group => ";

    public Color componentBgColor = Color.white;
    public Sprite? componentBg;
    /// <summary>The menu's height in canvas units per unit of summed height.</summary>
    public int heightMultiplier = 400;
    public List<MenuIcon> icons = [];

    // Pushed entries, the last pushed last.
    readonly List<MenuComponent> menuComponents = [];
    Tween? tween;
    RectTransform? rect;
    CanvasGroup? parentCanvas;
    bool slidIn;

    /// <summary>Invoked when the menu starts to hide.</summary>
    public event Action? onHide;

    public IReadOnlyList<MenuComponent> Entries => menuComponents;

    RectTransform Rect => rect ?? throw new InvalidOperationException("the menu's entries are pushed as a list before it is shown");

    public void Push(MenuComponent menuComponent)
    {
        ArgumentNullException.ThrowIfNull(menuComponent);
        menuComponents.Add(menuComponent);
    }

    public void Push(IEnumerable<MenuComponent> components)
    {
        ArgumentNullException.ThrowIfNull(components);
        rect = transform as RectTransform ?? throw new InvalidOperationException("the menu needs a rectangle");
        parentCanvas = transform.parent?.gameObject.GetComponentInParent<CanvasGroup>(includeInactive: true);
        foreach (var component in components) Push(component);
    }

    /// <summary>Replaces the entries: the built buttons go and the new entries wait for the next show.</summary>
    public void Refresh(IEnumerable<MenuComponent> components)
    {
        for (int i = transform.childCount - 1; i >= 0; i--) SceneObject.Destroy(transform.GetChild(i).gameObject);
        menuComponents.Clear();
        Push(components);
    }

    public MenuComponent? Pop()
    {
        if (menuComponents.Count == 0) return null;
        var top = menuComponents[^1];
        menuComponents.RemoveAt(menuComponents.Count - 1);
        return top;
    }

    /// <summary>Builds the entries and slides the menu in; <paramref name="onHide"/> joins the hide listeners.</summary>
    public void Show(Action? onHide)
    {
        var menuRect = Rect;
        float height = MenuLayout.SummedHeight(menuComponents) * heightMultiplier;
        menuRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        // The first show starts below the parent's bottom edge, so the sheet rises into view.
        if (!slidIn) menuRect.anchoredPosition = new Vector2(menuRect.anchoredPosition.x, -height);
        slidIn = true;
        tween?.Kill();
        tween = menuRect.DOAnchorPosY(0f, SlideSeconds).SetEase(Ease.OutCirc);
        transform.parent?.gameObject.SetActive(true);
        foreach (var slot in MenuLayout.Place(menuComponents)) Build(slot);
        if (onHide is not null) this.onHide += onHide;
    }

    /// <summary>Slides the menu out below its parent; the hide listeners hear of it as the slide starts.</summary>
    public void Hide()
    {
        var menuRect = Rect;
        tween?.Kill();
        tween = menuRect.DOAnchorPosY(-menuRect.rect.height, SlideSeconds).SetEase(Ease.InCirc).OnComplete(() =>
        {
            transform.parent?.gameObject.SetActive(false);
            if (parentCanvas is not null) parentCanvas.alpha = 1f;
        });
        onHide?.Invoke();
    }

    void Build(MenuLayout.Slot slot)
    {
        var entry = slot.Entry;
        var holder = new SceneObject(GroupObjectPrefix + entry.LayoutGroup);
        var area = holder.AddComponent<RectTransform>();
        area.SetParent(transform, worldPositionStays: false);
        Fill(area, slot.AnchorMin, slot.AnchorMax);
        if (entry.IsEmpty) return;

        var background = holder.AddComponent<Image>();
        background.sprite = componentBg;
        background.type = Image.Type.Sliced;
        background.pixelsPerUnitMultiplier = SliceMultiplier;
        background.color = componentBgColor;
        var button = holder.AddComponent<Button>();
        button.interactable = entry.Interactable;
        button.onClick.AddListener(() =>
        {
            entry.Action?.Invoke();
            if (entry.AutoHide) Hide();
        });

        var (iconMin, iconMax, textMin, textMax) = InnerAnchors(entry);
        var iconArea = Child(area, "icon", iconMin, iconMax);
        var sprite = IconFor(entry.Icon);
        if (sprite is null)
        {
            iconArea.gameObject.SetActive(false);
        }
        else
        {
            var iconImage = Child(iconArea, "image", Vector2.zero, Vector2.one).gameObject.AddComponent<Image>();
            iconImage.sprite = sprite;
            iconImage.color = entry.TextAndIconColor;
            iconImage.raycastTarget = false;
            var fitter = iconImage.gameObject.AddComponent<AspectRatioFitter>();
            fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
            fitter.aspectRatio = sprite.rect.height > 0f ? sprite.rect.width / sprite.rect.height : 1f;
        }

        var label = Child(area, "descripton", textMin, textMax).gameObject.AddComponent<Text>();
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = SmallestTextSize;
        label.resizeTextMaxSize = LargestTextSize;
        label.fontSize = LargestTextSize;
        label.alignment = entry.TextAlignmentOptions;
        // Entries may carry outside text (a post's title); it is shown as written, never read as markup.
        label.supportRichText = false;
        label.text = entry.Description ?? "";
        label.color = entry.TextAndIconColor;
        label.raycastTarget = false;
    }

    /// <summary>The anchors of the icon and the text inside an entry's button.</summary>
    public static (Vector2 IconMin, Vector2 IconMax, Vector2 TextMin, Vector2 TextMax) InnerAnchors(MenuComponent entry)
    {
        float ratio = entry.IconToDescRatio;
        if (string.IsNullOrEmpty(entry.Description))
            return (new(0.1f, 0.1f), new(0.9f, 0.9f), new(0.1f, 0.1f), new(0.1f, 0.1f));
        if (entry.IsIconAndDescHorizontal)
            return (new(0.02f, 0.25f), new(ratio, 0.75f), new(ratio, 0.25f), new(1f, 0.75f));
        return (new(0.1f, 1f - ratio), new(0.9f, 0.9f), new(0.1f, 0.05f), new(0.9f, 1f - ratio));
    }

    Sprite? IconFor(MenuButtonIcon icon)
    {
        foreach (var entry in icons)
            if (entry.icon == icon) return entry.sprite;
        return null;
    }

    static RectTransform Child(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        Fill(rect, anchorMin, anchorMax);
        return rect;
    }

    static void Fill(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = Vector2.zero;
        rect.offsetMin = Vector2.zero;
        rect.offsetMax = Vector2.zero;
        rect.localScale = Vector3.one;
    }
}
