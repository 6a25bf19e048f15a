using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Feed;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Glass;

/// <summary>Feed cards over the packed samples telling the blur source among their parents which of them lie behind the glass.</summary>
public sealed class CardBlurTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;

    public CardBlurTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    [Fact]
    public void The_card_in_view_is_behind_the_glass_and_during_a_swipe_the_entering_card_takes_a_growing_share()
    {
        var source = feed.Panel.parent!.gameObject.AddComponent<CustomBlurSource>();
        var page = feed.Open("spinner", "tap-rush", "walker");
        var first = FeedScene.CardAt(page, 0);
        feed.StepUntilLive(first);
        feed.Hub.Step();
        Assert.Equal((first, null, 1f), (source.TargetCard, source.CurrentCard, source.screenPosition));

        var second = FeedScene.CardAt(page, 1);
        var shares = new List<float>();
        page.snapScroll!.MoveContentToNext();
        while (page.snapScroll.IsContentMoving)
        {
            feed.Hub.Step();
            Assert.Same(second, source.TargetCard);
            Assert.Same(first, source.CurrentCard);
            shares.Add(source.screenPosition);
        }

        // The next card comes up from below: a positive share, growing to the whole picture.
        Assert.All(shares, share => Assert.InRange(share, 0.01f, 1f));
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1f, shares[^1]);
    }
}
