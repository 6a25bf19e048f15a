using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>One badge of a card's bottom bar: an icon and a text, its layout rebuilt whenever either changes.</summary>
public sealed class InteractableCardUIProp : Behaviour
{
    public Text? uiText;
    public Image? uiIcon;

    public void SetActive(bool isActive) => gameObject.SetActive(isActive);

    public void ForceRefresh()
    {
        if (GetComponent<RectTransform>() is { } rectangle) LayoutRebuilder.ForceRebuildLayoutImmediate(rectangle);
    }

    public void SetText(string text)
    {
        if (uiText is not null) uiText.text = text;
        ForceRefresh();
    }

    public void SetIcon(Sprite? sprite)
    {
        if (uiIcon is not null) uiIcon.sprite = sprite;
        ForceRefresh();
    }
}
