/*
 * Builds the pick screen in the scene as an inactive tree, wires it, then activates it and hides
 * it through its tweener. The slots are laid out in canvas units around a zero-sized group at the
 * centre, while the marker and slider are placed as shares of the cover, so the marker's position
 * is converted using the page height.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The pieces of random play's screen, built straight into the scene: the pick screen with its wheel and slider.</summary>
public static class RandomPlayTemplates
{
    /// <summary>Slots sit this far from the wheel's centre, in canvas units.</summary>
    public const float WheelRadius = 450f;
    /// <summary>
    /// With 8 slots, neighbouring centres would be 344 units apart, more than a slot's 297-unit
    /// diagonal, so they would not touch; from 10 slots on, that margin is gone.
    /// </summary>
    const float SlotSize = 210f;

    /// <summary>A dimmed cover with the wheel at its centre and the progress slider below; it starts hidden.</summary>
    public static InteractableLoadingScreen PickScreen(UiLook look, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Inactive("Pick Screen", parent, Box.Full);
        var cover = UiKit.Group(root, "Cover", Box.Full);
        UiKit.Paint(cover, new Color(0f, 0f, 0f, 0.85f));
        var tweener = root.gameObject.AddComponent<FadingPanelTweener>();
        tweener.cg = cover;

        var wheelGroup = UiKit.Group(cover.transform, "Wheel", Box.Centre(0f, 0f));
        // Touches pass through the wheel to the cover behind it.
        wheelGroup.blocksRaycasts = false;
        var slideShow = wheelGroup.gameObject.AddComponent<SlideShow>();
        slideShow.canvasGroup = wheelGroup;
        var noPicture = look.RoundedBox;
        for (int i = 0; i < slideShow.numberOfElements; i++)
        {
            // Multiplying by 360f first keeps the division in floating point. Slot 0 is at the
            // right and the rest follow anticlockwise: of 8, slot 2 is at 90 degrees, (0, 450),
            // the top.
            float angle = i * 360f / slideShow.numberOfElements * Mathf.Deg2Rad;
            var slotRect = UiKit.Rect(wheelGroup.transform, "Slot " + i, Box.Centre(0f, 0f));
            // The anchors coincide, so sizeDelta is the slot's full size.
            slotRect.sizeDelta = new Vector2(SlotSize, SlotSize);
            slotRect.anchoredPosition = new Vector2(Mathf.Cos(angle), Mathf.Sin(angle)) * WheelRadius;
            var frame = UiKit.Image(slotRect, "Frame", Box.Full, look.Quiet, look.RoundedBox);
            frame.raycastTarget = false;
            var slot = slotRect.gameObject.AddComponent<Slot>();
            slot.thumbnail = UiKit.Image(slotRect, "Thumbnail", new Box(0.06f, 0.06f, 0.94f, 0.94f), Color.white, noPicture);
            slot.thumbnail.raycastTarget = false;
            slot.noInfoSprite = noPicture;
            slot.tickSound = slotRect.gameObject.AddComponent<Engine.Audio.AudioSource>();
        }
        // Spans 618 to 660 units above the centre, clear of the top slot's edge at 555.
        var marker = UiKit.Image(cover.transform, "Marker", new Box(0.47f, 0.5f + (WheelRadius + SlotSize * 0.8f) / FeedTemplates.PageHeight, 0.53f, 0.5f + (WheelRadius + SlotSize) / FeedTemplates.PageHeight), look.Accent, look.Circle);
        marker.raycastTarget = false;

        var sliderGroup = UiKit.Group(cover.transform, "Loading Slider", new Box(0.15f, 0.14f, 0.85f, 0.16f));
        sliderGroup.alpha = 0f;
        UiKit.Paint(sliderGroup, look.Quiet, look.RoundedBox);
        // The slider moves the fill's anchors within this parent.
        var fillArea = UiKit.Rect(sliderGroup.transform, "Fill Area", Box.Full);
        var fill = UiKit.Image(fillArea, "Fill", Box.Full, look.Accent, look.RoundedBox);
        var slider = sliderGroup.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;

        var screen = root.gameObject.AddComponent<InteractableLoadingScreen>();
        (screen.slideShow, screen.panelTweener, screen.loadingSlider, screen.loadingSliderCanvasGroup) = (slideShow, tweener, slider, sliderGroup);
        UiKit.Activate(root);
        // Runs after activation, and the root itself stays active.
        tweener.Disappear(true);
        return screen;
    }
}
