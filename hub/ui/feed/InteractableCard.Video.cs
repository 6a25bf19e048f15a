using Engine;
using Engine.Rendering;
using Korvane;
using Korvane.Utilities.VideoPlayer;

namespace KorvaneHub.UI;

// A video a script of the focused interactable opens plays in the card, in the place of its picture.
public sealed partial class InteractableCard
{
    /// <summary>The overlay a script of this card's interactable opened, while it is open.</summary>
    public VideoPlayerManager? currentVideoPlayer;

    /// <summary>What the card shows now: the open video's texture, else the interactable's; none without an interactable.</summary>
    public RenderTexture? ActiveRenderTexture =>
        interactable is not { } running ? null
        : currentVideoPlayer is { IsDestroyed: false } video ? video.GetRenderTexture()
        : running.GetRenderTexture();

    /// <summary>
    /// Takes an overlay that opens while this card has the focus: under the card's picture, with the
    /// gesture panel clear of the card's top and bottom bars, its sound in the interactable's effects
    /// group, and the picture off until it closes. Unfocused cards leave it alone. The card's own controls
    /// give way meanwhile, so none of them covers the video.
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
        ShowControls();
    }

    void OnVideoClosed(VideoPlayerManager manager)
    {
        manager.OnClosed -= OnVideoClosed;
        if (currentVideoPlayer != manager) return;
        currentVideoPlayer = null;
        if (rawImage is not null) rawImage.enabled = rawImage.texture is not null;
        ShowControls();
    }

    /// <summary>A new post ends the video of the last one.</summary>
    void CloseVideo()
    {
        if (currentVideoPlayer is not { } video) return;
        video.OnClosed -= OnVideoClosed;
        currentVideoPlayer = null;
        if (!video.IsDestroyed) SceneObject.Destroy(video.gameObject);
        if (rawImage is not null) rawImage.enabled = rawImage.texture is not null;
        ShowControls();
    }

    /// <summary>The card's controls show and take touches unless a video is open; during a drag they take none.</summary>
    void ShowControls()
    {
        if (mainCanvasGroup is not { } controls) return;
        bool video = currentVideoPlayer is not null;
        controls.alpha = video ? 0f : 1f;
        controls.blocksRaycasts = !video && !isScrolling;
    }
}
