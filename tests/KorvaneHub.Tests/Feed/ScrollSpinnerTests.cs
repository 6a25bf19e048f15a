/*
 * Drives the pull-to-refresh spinner by placing the scroll content at chosen heights and stepping
 * a frame, then reads its alpha, position, progress and notices. The constructor wires the spinner
 * to a scroll view and counts its start and completion events. Pulling down means a negative y,
 * and a load begins at -200. Loading runs on simulated time, which the tests pass with Advance.
 */
using Engine;
using Engine.UI;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>Pull to refresh over a scroll view whose content the test moves, as a pulling finger would.</summary>
public sealed class ScrollSpinnerTests : IDisposable
{
    readonly UiScene ui = new();
    readonly ScrollRect scroll;
    readonly ScrollSpinner spinner;
    readonly RectTransform content;
    int started, completed;
    readonly List<float> progress = [];

    public ScrollSpinnerTests()
    {
        scroll = ui.Make<ScrollRect>("feed");
        // Without limits or inertia the scroll view does not bring the content back by itself, so
        // its position comes from the test or the spinner.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        content = ui.Make<RectTransform>("content", scroll.transform);
        scroll.content = content;
        spinner = ui.Make<ScrollSpinner>("spinner");
        spinner.scrollRect = scroll;
        spinner.canvasGroup = spinner.gameObject.AddComponent<CanvasGroup>();
        spinner.OnStartLoading += () => started++;
        spinner.OnComplete += () => completed++;
        spinner.OnProgressChange += progress.Add;
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The step is needed because the spinner reads the new position during a frame.
    /// </summary>
    void PullTo(float y)
    {
        content.anchoredPosition = new Vector2(0f, y);
        ui.Step();
    }

    /// <summary>
    /// The expected share is the pull divided by 200: 50 units give 0.25 and 100 give 0.5. Moving
    /// the content the other way, as with 30, is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0.25f)]
    [InlineData(-100f, 0.5f)]
    [InlineData(30f, 0f)]
    public void The_spinner_follows_the_pull_in_alpha_and_place(float y, float expected)
    {
        PullTo(y);

        Assert.Equal(expected, spinner.canvasGroup!.alpha, 3);
        Assert.Equal(expected, progress[^1], 3);
        // At most 150 units down at the full pull (200 units short of 50).
        Assert.Equal(-150f * expected, spinner.GetComponent<RectTransform>()!.anchoredPosition.y, 2);
        Assert.Equal(0, started);
    }

    [Fact]
    public void A_full_pull_starts_one_load_that_holds_the_content_then_lets_it_go_and_completes()
    {
        PullTo(-200f);
        // Pulling further while the load is running must not start another one.
        PullTo(-300f);
        Assert.Equal(1, started);

        // Let go: whatever moves the content back, the spinner holds it at the full pull while loading.
        PullTo(-40f);
        Assert.Equal(-200f, content.anchoredPosition.y);
        Assert.Equal(0, completed);

        // Half a second beyond the loading time leaves room for the content to be released and the
        // completion to be raised.
        ui.Advance(spinner.loadingSeconds + 0.5);

        Assert.Equal(1, completed);
        Assert.Equal(Vector2.zero, content.anchoredPosition);
        Assert.Equal(0f, spinner.canvasGroup!.alpha);
        Assert.Equal(0f, progress[^1]);
        Assert.True(spinner.finishedLoading);
        Assert.False(spinner.startedLoading);
    }

    [Fact]
    public void A_second_pull_after_the_first_completed_starts_a_second_load()
    {
        PullTo(-200f);
        // The first load has to complete before the next pull, since a pull during a load is
        // ignored.
        ui.Advance(spinner.loadingSeconds + 0.5);

        PullTo(-250f);

        Assert.Equal(2, started);
    }

    [Fact]
    public void Hiding_the_spinner_while_it_loads_completes_the_load_at_once()
    {
        PullTo(-220f);

        // No frame is stepped after this, so the completion and the reset of content and alpha
        // must happen while the object is being disabled.
        spinner.gameObject.SetActive(false);

        Assert.Equal(1, completed);
        Assert.Equal(Vector2.zero, content.anchoredPosition);
        Assert.Equal(0f, spinner.canvasGroup!.alpha);
    }
}
