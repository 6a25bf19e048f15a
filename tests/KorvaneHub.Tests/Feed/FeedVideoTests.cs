/*
 * Checks how a feed card takes over a video overlay and gives it up again. Each test opens a feed
 * and picks a card by its index; the two overlay tests wait until that card's interactable is live
 * before they open a video through the manager. The card holds the overlay as its current player,
 * and the texture it reports as active follows: the overlay's while it is open, the interactable's
 * afterwards, and none where no interactable could be loaded.
 */
using Engine.Audio;
using Korvane;
using Korvane.Utilities.VideoPlayer;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>A video overlay opened while a card has the focus plays in that card.</summary>
public sealed class FeedVideoTests : IClassFixture<SampleContent>, IDisposable
{
    // Nothing listens there: the overlay is wired long before its player would open the address.
    const string Address = "http://127.0.0.1:9/clip.mp4";
    readonly FeedScene feed;

    public FeedVideoTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    [Fact]
    public void The_focused_card_takes_the_overlay_under_its_picture_until_it_closes()
    {
        var page = feed.Open("spinner", "tap-rush");
        var card = FeedScene.CardAt(page, 0);
        feed.StepUntilLive(card);
        // The neighbouring card is fetched to show that only the focused one takes the overlay.
        var other = FeedScene.CardAt(page, 1);
        Assert.Same(card.Interactable!.GetRenderTexture(), card.ActiveRenderTexture);

        var overlay = VideoPlayerManager.OpenVideoToRenderTexture(Address);

        Assert.Same(overlay, card.currentVideoPlayer);
        Assert.Null(other.currentVideoPlayer);
        Assert.Same(card.rawImage!.transform, overlay.transform.parent);
        // Only the image component is switched off, not its object, since the overlay is a child
        // of that object and would disappear with it.
        Assert.False(card.rawImage.enabled);
        // The lower edge sits 100 units above its anchor and the upper edge 160 units below its
        // own, which leaves a strip free at the bottom and the top.
        Assert.Equal((new Engine.Vector2(0f, 100f), new Engine.Vector2(0f, -160f)), (overlay.userInteractPanel!.offsetMin, overlay.userInteractPanel.offsetMax));
        AudioMixerGroup? sfx = card.Interactable!.audioMixerManager.GetAudioMixerGroup(MixerGroup.Sfx);
        // Without this check, two missing groups would compare as the same and the next line would
        // pass with no routing at all.
        Assert.NotNull(sfx);
        Assert.Same(sfx, overlay.videoPlayer.GetTargetAudioSource(0)!.outputAudioMixerGroup);
        Assert.Same(overlay.GetRenderTexture(), card.ActiveRenderTexture);
        // The card's own controls give way: none of them covers the video or takes its touches.
        Assert.Equal((0f, false), (card.mainCanvasGroup!.alpha, card.mainCanvasGroup.blocksRaycasts));

        // Closing takes effect within the call: the picture, the controls and the texture are
        // checked without stepping a frame.
        overlay.videoPlayerUI!.Close();
        Assert.Null(card.currentVideoPlayer);
        Assert.True(card.rawImage.enabled);
        Assert.Equal((1f, true), (card.mainCanvasGroup.alpha, card.mainCanvasGroup.blocksRaycasts));
        Assert.Same(card.Interactable.GetRenderTexture(), card.ActiveRenderTexture);
    }

    [Fact]
    public void A_new_post_on_the_card_ends_the_video_of_the_last_one()
    {
        var page = feed.Open("spinner", "tap-rush");
        var card = FeedScene.CardAt(page, 0);
        feed.StepUntilLive(card);
        var overlay = VideoPlayerManager.OpenVideo(Address);

        // Calls the card's index change directly, as if the pool had given it the next post. The
        // overlay belongs to the old post, so it has to be destroyed, and the card's controls must
        // return although nobody closed the video.
        card.OnIndexChange(1);
        feed.Hub.Step(2);

        Assert.True(overlay.IsDestroyed);
        Assert.Null(card.currentVideoPlayer);
        Assert.Equal((1f, true), (card.mainCanvasGroup!.alpha, card.mainCanvasGroup.blocksRaycasts));
    }

    [Fact]
    public void A_card_without_an_interactable_shows_no_texture()
    {
        var card = FeedScene.CardAt(feed.Open("missing"), 0);
        // The texture is read only once the error shows, so the null is the outcome of a failed
        // load and not of one still under way.
        feed.Hub.StepUntil(() => card.IsShowingError, "the card's error");

        Assert.Null(card.ActiveRenderTexture);
    }
}
