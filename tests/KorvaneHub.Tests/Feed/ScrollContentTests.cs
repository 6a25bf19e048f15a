/*
 * Checks how a paginated scroll view places its elements and sizes its content, without real
 * dragging. The constructor builds a canvas, a view and its content; a test then adds elements
 * with Element, calls Start to lay them out, and moves the content with ScrollTo, which returns
 * where the first element ended up. Elements have to be added before Start.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

public sealed class ScrollContentTests : IDisposable
{
    readonly HubHost hub = new();
    readonly RectTransform content;
    readonly PaginatedScrollContent paginated;

    public ScrollContentTests()
    {
        hub.Host.SetScreenSize(1080, 1920);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = UiKit.Rect(canvas.transform, "View", Box.Full);
        content = UiKit.Rect(view, "Content", Box.Full);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        paginated = view.gameObject.AddComponent<PaginatedScrollContent>();
        paginated.scrollRect = scroll;
    }

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// Adds an element hanging from the top edge of the content, with its pivot at the top, so a
    /// negative y means it has been moved down. The strip is the height that should stay in view
    /// once the element sticks.
    /// </summary>
    ContentElement Element(float height, float strip, bool hide = false)
    {
        var rect = UiKit.Rect(content, "element", new Box(0f, 1f, 1f, 1f));
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, height);
        var element = new ContentElement { rectTransform = rect, paddingBottom = new Vector2(0f, strip), hideOnScrollDown = hide };
        paginated.contentElements.Add(element);
        return element;
    }

    void Start()
    {
        Canvas.ForceUpdateCanvases();
        hub.Step();
    }

    /// <summary>
    /// Moves the content and reports the change by hand, because the component works from both the
    /// position and the normalized value. The two must agree in direction: a larger position goes
    /// with a smaller normalized value.
    /// </summary>
    float ScrollTo(float position, float normalized)
    {
        content.anchoredPosition = new Vector2(0f, position);
        paginated.OnValueChanged(new Vector2(0f, normalized));
        return paginated.contentElements[0].rectTransform!.anchoredPosition.y;
    }

    [Fact]
    public void An_element_sticks_leaving_its_strip_in_view_and_comes_back_when_scrolled_back()
    {
        Element(400f, 100f);
        Start();

        // Towards the end the normalized position falls.
        Assert.Equal(0f, ScrollTo(300f, 0.9f));
        // The element is 400 high with a strip of 100, so it scrolls freely for 300 units. At 400
        // it is 100 past that and is shifted by -100 to stay in view; at 350 the shift is -50.
        Assert.Equal(-100f, ScrollTo(400f, 0.8f));
        Assert.Equal(-50f, ScrollTo(350f, 0.85f));
        Assert.Equal(0f, ScrollTo(300f, 0.9f));
    }

    [Theory]
    [InlineData(PaginationType.TopFirst, -165f)]
    [InlineData((PaginationType)0, 0f)]
    public void A_hiding_element_follows_its_pagination_target_when_scrolling_down(PaginationType type, float expected)
    {
        paginated.paginationType = type;
        Element(300f, 50f, hide: true);
        Start();
        // The direction is judged against the previous value: going from 1 to 0.5 counts as
        // scrolling down.
        paginated.lastVal = 1f;

        Assert.Equal(expected, ScrollTo(100f, 0.5f));
    }

    [Fact]
    public void The_content_is_as_high_as_its_elements_and_follows_their_size()
    {
        var first = Element(400f, 100f);
        Element(250f, 0f);
        Start();
        // 400 + 250; the strip of the first element adds nothing.
        Assert.Equal(650f, content.sizeDelta.y);

        first.rectTransform!.sizeDelta = new Vector2(0f, 500f);
        // A canvas update is enough for the content to follow the new size, with no frame stepped:
        // 500 + 250.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(750f, content.sizeDelta.y);
    }
}
