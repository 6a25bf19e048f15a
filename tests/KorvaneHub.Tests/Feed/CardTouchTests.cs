/*
 * Sends host pointer input at points of a card's picture and checks that it arrives in UI drawn by
 * the interactable's own camera. Two helpers build such UI under the running interactable and
 * register its raycaster, which is possible only once the card is live and has a camera. The test
 * then steps the hub, converts fractions of the picture to host pixels with OnPicture, and taps or
 * drags there. The effect is read from the click counter or the slider's value.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>Touches on a card's picture reaching the UI the interactable draws with its own camera.</summary>
public sealed class CardTouchTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;

    public CardTouchTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    /// <summary>A button over the left half of the interactable's view, on a canvas of its camera; counts its clicks.</summary>
    static int[] ButtonOverTheLeftHalf(Korvane.Interactable running)
    {
        var ui = new SceneObject("Interactable UI");
        // Kept inactive until the render mode, camera and button are in place, so the canvas never
        // wakes half set up.
        ui.SetActive(false);
        ui.transform.SetParent(running.transform, worldPositionStays: false);
        var canvas = ui.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = running.InteractableCamera;
        var raycaster = ui.AddComponent<GraphicRaycaster>();
        var button = UiKit.Button(canvas.rectTransform, "Left", new Box(0f, 0f, 0.5f, 1f), "Left", Color.white, Color.black, null, 40);
        // An array, because the click listener and the caller must share one count that goes on
        // changing after this method has returned.
        var clicks = new int[1];
        button.onClick.AddListener(() => clicks[0]++);
        ui.SetActive(true);
        running.RegisterRaycaster(raycaster);
        return clicks;
    }

    /// <summary>A slider across the whole of the interactable's view, on a canvas of its camera.</summary>
    static Slider SliderAcrossTheView(Korvane.Interactable running)
    {
        var ui = new SceneObject("Interactable UI");
        ui.SetActive(false);
        ui.transform.SetParent(running.transform, worldPositionStays: false);
        var canvas = ui.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = running.InteractableCamera;
        var raycaster = ui.AddComponent<GraphicRaycaster>();
        var obj = new SceneObject("Slider");
        var area = obj.AddComponent<RectTransform>();
        area.SetParent(canvas.transform, worldPositionStays: false);
        // Anchors from 0 to 1 with no extra size stretch the slider over the whole view, so a
        // horizontal fraction of the picture is also the expected slider value.
        area.anchorMin = Vector2.zero;
        area.anchorMax = Vector2.one;
        area.sizeDelta = Vector2.zero;
        // Gives the raycaster a graphic to hit across the full area.
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        var fill = new SceneObject("Fill").AddComponent<RectTransform>();
        fill.SetParent(area, worldPositionStays: false);
        slider.fillRect = fill;
        ui.SetActive(true);
        running.RegisterRaycaster(raycaster);
        return slider;
    }

    /// <summary>A point of a picture given as fractions of its width and height from its bottom-left, in host pixels from the top-left.</summary>
    static Vector2 OnPicture(RawImage picture, float u, float v)
    {
        var corners = new Vector3[4];
        // Corner 0 is the bottom-left and corner 2 the top-right, with y counted upwards, so y is
        // flipped for the host. For a picture from y 100 to 500 on a screen 960 high, v = 0.25
        // gives 200 and then 760. Fractions above 1 give points beyond the picture.
        picture.rectTransform.GetWorldCorners(corners);
        float x = corners[0].x + u * (corners[2].x - corners[0].x);
        float y = corners[0].y + v * (corners[2].y - corners[0].y);
        return new Vector2(x, Screen.height - y);
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 1)]
    [InlineData(0.1f, 0.9f, 1)]
    [InlineData(0.75f, 0.5f, 0)]
    public void A_tap_on_the_focused_cards_picture_presses_the_interactables_button_under_it(float u, float v, int clicks)
    {
        var card = FeedScene.CardAt(feed.Open("spinner"), 0);
        feed.StepUntilLive(card);
        var pressed = ButtonOverTheLeftHalf(card.Interactable!);
        // Gives the new canvas a step in the hub before it is touched.
        feed.Hub.Step();

        feed.Tap(OnPicture(card.rawImage!, u, v));

        Assert.Equal(clicks, pressed[0]);
    }

    [Fact]
    public void A_drag_across_the_cards_picture_moves_the_interactables_slider_with_the_finger_and_holds_it_at_the_edge()
    {
        var card = FeedScene.CardAt(feed.Open("spinner"), 0);
        feed.StepUntilLive(card);
        var slider = SliderAcrossTheView(card.Interactable!);
        feed.Hub.Step();
        var input = feed.Hub.Host.Input;

        // Down, moves and up share pointer id 1, which makes them one continuous drag.
        input.PointerDown(1, OnPicture(card.rawImage!, 0.1f, 0.5f));
        feed.Hub.Step();
        Assert.Equal(0.1f, slider.value, 1);

        input.PointerMove(1, OnPicture(card.rawImage!, 0.6f, 0.5f));
        feed.Hub.Step();
        Assert.Equal(0.6f, slider.value, 1);

        // At 1.3 the finger is 30% of the width past the right edge. The drag must still be
        // followed there, with the value held at 1.
        input.PointerMove(1, OnPicture(card.rawImage!, 1.3f, 0.5f));
        feed.Hub.Step();
        input.PointerUp(1, OnPicture(card.rawImage!, 1.3f, 0.5f));
        feed.Hub.Step();
        Assert.Equal(1f, slider.value, 3);
    }
}
