using Korvane;
using Korvane.Utilities.VideoPlayer;

namespace KorvaneHub.UI;

// A video a script of the focused interactable opens plays in the card, in the place of its picture.
public sealed partial class InteractableCard
{
    /// <summary>The overlay a script of this card's interactable opened, while it is open.</summary>
    public VideoPlayerManager? currentVideoPlayer;

    /// <summary>
    /// Takes an overlay that opens while this card has the focus: under the card's picture, with the
    /// gesture panel clear of the card's top and bottom bars, its sound in the interactable's effects
    /// group, and the picture off until it closes. Unfocused cards leave it alone.
    /// </summary>
    public void OnAnyVideoOpened(VideoPlayerManager manager)
    {
        if (!isFocused || manager is null) return;
        currentVideoPlayer = manager;
        if (rawImage is { } picture) manager.transform.SetParent(picture.transform, worldPositionStays: false);
        manager.OnClosed += OnVideoClosed;
        manager.SetUserInteractPanelMargins(160, 100, 0, 0);
        if (interactable is { } running) manager.SetAudioSourceMixer(running.audioMixerManager.GetAudioMixerGroup(MixerGroup.Sfx));
        if (rawImage is not null) rawImage.enabled = false;
    }

    void OnVideoClosed(VideoPlayerManager manager)
    {
        manager.OnClosed -= OnVideoClosed;
        if (rawImage is not null) rawImage.enabled = rawImage.texture is not null;
        if (currentVideoPlayer == manager) currentVideoPlayer = null;
    }
}
