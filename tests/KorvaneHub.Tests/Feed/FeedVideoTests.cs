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
        var other = FeedScene.CardAt(page, 1);

        var overlay = VideoPlayerManager.OpenVideo(Address);

        Assert.Same(overlay, card.currentVideoPlayer);
        Assert.Null(other.currentVideoPlayer);
        Assert.Same(card.rawImage!.transform, overlay.transform.parent);
        Assert.False(card.rawImage.enabled);
        Assert.Equal((new Engine.Vector2(0f, 100f), new Engine.Vector2(0f, -160f)), (overlay.userInteractPanel!.offsetMin, overlay.userInteractPanel.offsetMax));
        AudioMixerGroup? sfx = card.Interactable!.audioMixerManager.GetAudioMixerGroup(MixerGroup.Sfx);
        Assert.NotNull(sfx);
        Assert.Same(sfx, overlay.videoPlayer.GetTargetAudioSource(0)!.outputAudioMixerGroup);

        overlay.videoPlayerUI!.Close();
        Assert.Null(card.currentVideoPlayer);
        Assert.True(card.rawImage.enabled);
    }
}
