using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Swaps a button's picture between its own sprite and a highlighted one; the tab bar marks the tab in
/// view with it. The image and its own sprite are taken at the first frame; a swap asked for earlier is
/// applied then.
/// </summary>
public sealed class ButtonSpriteSwapper : Behaviour
{
    public bool isSwapped;
    public Sprite? swapSprite;
    [NotAuthored] public Sprite? defaultSprite;
    [NotAuthored] public Image? image;

    public void SwapSprite(bool swap)
    {
        isSwapped = swap;
        if (image is not null) image.sprite = swap ? swapSprite : defaultSprite;
    }

    protected override void Start()
    {
        image = GetComponent<Image>();
        defaultSprite = image?.sprite;
        SwapSprite(isSwapped);
    }
}
