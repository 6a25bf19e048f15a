/*
 * Opens a video overlay from a template and runs it until it destroys itself. OpenVideo gives the
 * template's player its address and a texture and starts the appear animation, whose completion
 * starts playback through SetPlay. While enabled, the overlay listens to the controls, the UI and
 * the player's end event and turns them into play, pause, seek, speed and replay calls. Closing
 * begins in the UI: its close event reaches Closed, which blocks later starts and stops the video,
 * and its disappeared event then destroys the object.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;
using Korvane.Runtime;

namespace Korvane.Utilities.VideoPlayer;

/// <summary>
/// A video overlay: plays an address over the app, animating in and out, with tap, double-tap and hold
/// gestures (<see cref="VideoPlayerControls"/>) and the look of <see cref="VideoPlayerUI"/>. Opened from
/// one of two shipped templates; it removes itself once it has animated out after a close.
/// </summary>
public sealed class VideoPlayerManager : Behaviour
{
    /// <summary>
    /// The key under which OpenVideo loads the template, and also the name the template builder
    /// gives the root object.
    /// </summary>
    public const string videPlayerPath = "Video Player";
    public const string videPlayerWithRenderTexturePath = "Video Player With Render Texture";

    public static event Action<VideoPlayerManager>? OnAnyOpened;
    public static event Action<VideoPlayerManager>? OnAnyClosed;

    // No overlay listener of one run hears the overlays of the next.
    static VideoPlayerManager() => ProcessState.Register(typeof(VideoPlayerManager), () => OnAnyOpened = OnAnyClosed = null);

    public event Action<VideoPlayerManager>? OnClosed;

    public VideoPlayerControls? videoPlayerControls;
    public VideoPlayerUI? videoPlayerUI;
    public RawImage? targetRawImage;
    public RectTransform? userInteractPanel;
    public float fastForwardTime = 5f;
    public float rewindTime = 5f;
    public float fastForwardSpeed = 2f;
    public VideoCompleteBehaviour videoCompleteBehaviour;
    /// <summary>
    /// Whether playback was last asked for, not whether the player is running: OnDisable pauses the
    /// player but leaves this set, so that OnEnable knows to resume.
    /// </summary>
    [NotAuthored] public bool isPlaying;
    [NotAuthored] public long lastVideoFrame;

    Engine.Video.VideoPlayer? _videoPlayer;
    RenderTexture? ownTexture;
    // Set once the overlay closes: the appear animation, completed by the close, must not start playback.
    bool closing;

    /// <summary>
    /// Looked up on first use and then kept; throws when the object carries no player.
    /// </summary>
    public Engine.Video.VideoPlayer videoPlayer =>
        _videoPlayer ??= GetComponent<Engine.Video.VideoPlayer>() ?? throw new InvalidOperationException("the overlay has no video player");

    public static VideoPlayerManager OpenVideo(string path, VideoCompleteBehaviour videoCompleteBehaviour = VideoCompleteBehaviour.None,
        VideoAnimType videoAnimType = VideoAnimType.Fade, VideoAspectRatio videoAspectRatio = VideoAspectRatio.FitVertically,
        VideoType videoType = VideoType.Default) =>
        OpenVideo(videPlayerPath, path, videoCompleteBehaviour, videoAnimType, videoAspectRatio, videoType);

    public static VideoPlayerManager OpenVideoToRenderTexture(string path, VideoCompleteBehaviour videoCompleteBehaviour = VideoCompleteBehaviour.None,
        VideoAnimType videoAnimType = VideoAnimType.Fade, VideoAspectRatio videoAspectRatio = VideoAspectRatio.FitVertically,
        VideoType videoType = VideoType.Default) =>
        OpenVideo(videPlayerWithRenderTexturePath, path, videoCompleteBehaviour, videoAnimType, videoAspectRatio, videoType);

    public static VideoPlayerManager OpenVideo(string templateName, string path, VideoCompleteBehaviour videoCompleteBehaviour,
        VideoAnimType videoAnimType, VideoAspectRatio videoAspectRatio, VideoType videoType)
    {
        var overlay = ShippedResources.Load<SceneObject>(templateName);
        var manager = overlay.GetComponent<VideoPlayerManager>()
            ?? throw new InvalidOperationException($"the template \"{templateName}\" has no {nameof(VideoPlayerManager)}");
        manager.videoCompleteBehaviour = videoCompleteBehaviour;
        manager.videoPlayer.aspectRatio = videoAspectRatio;
        manager.videoPlayer.url = path;
        manager.videoPlayerUI?.Setup(videoAnimType, videoType);
        // Playback waits for the end of the appear animation. Without a UI, or with a UI that has
        // no foreground, this callback does not run and the video stays unstarted until something
        // else calls SetPlay.
        manager.videoPlayerUI?.Appear(() => manager.SetPlay(true));
        // Kept in ownTexture as well, so OnDestroy releases the texture made here even if the
        // player's target has been changed since.
        var texture = manager.ownTexture = CreateInteractableTexture();
        manager.videoPlayer.targetTexture = texture;
        if (manager.targetRawImage is { } image) image.texture = texture;
        // Raised last, so listeners receive an overlay that already has its address, look and
        // texture.
        OnAnyOpened?.Invoke(manager);
        return manager;
    }

    /// <summary>A texture with the settings of <paramref name="texture"/>, or, without one, a screen-sized texture in the preferred format.</summary>
    public static RenderTexture CreateInteractableTexture(RenderTexture? texture = null)
    {
        if (texture is not null) return new RenderTexture(texture);
        var made = RenderTextureManager.CreateInteractableTexture(null);
        // A screen that reports a width or height of 0 still gives a texture of at least one pixel
        // each way.
        made.width = Math.Max(Screen.width, 1);
        made.height = Math.Max(Screen.height, 1);
        return made;
    }

    public RenderTexture? GetRenderTexture() => videoPlayer.targetTexture;

    public void SetUserInteractPanelMargins(float top = 0f, float bottom = 0f, float right = 0f, float left = 0f)
    {
        // The margins are positive distances inward from the edges of a stretched panel, hence the
        // negated upper corner: top 100 and left 20 give offsetMin (20, 0) and offsetMax (0,
        // -100).
        if (userInteractPanel is not { } panel) return;
        panel.offsetMin = new Vector2(left, bottom);
        panel.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Routes the video's sound (its track 0 source) to <paramref name="group"/>.</summary>
    public void SetAudioSourceMixer(AudioMixerGroup? group)
    {
        if (videoPlayer.GetTargetAudioSource(0) is { } source) source.outputAudioMixerGroup = group;
    }

    public void SetupRenderTexture(RenderTexture? renderTexture)
    {
        if (renderTexture is null) return;
        // The old surface is released before the size changes and created again afterwards, so the
        // new one has the screen's size. The contents are lost.
        renderTexture.Release();
        renderTexture.width = Math.Max(Screen.width, 1);
        renderTexture.height = Math.Max(Screen.height, 1);
        renderTexture.Create();
    }

    public void SetPlay(bool play)
    {
        // Only starting is refused once the overlay closes; pausing still goes through.
        if (play && closing) return;
        isPlaying = play;
        if (play) videoPlayer.Play();
        else videoPlayer.Pause();
    }

    public void SetStop()
    {
        // Clearing the flag keeps a later OnEnable from resuming a video that was stopped on
        // purpose.
        isPlaying = false;
        videoPlayer.Stop();
    }

    public void PlayPause(bool shouldPlay)
    {
        SetPlay(shouldPlay);
        if (shouldPlay) videoPlayerUI?.ShowPlayImageOneshot();
        else videoPlayerUI?.ShowPauseImageOneshot();
    }

    /// <summary>
    /// Seeks relative to the current time: with the default of 5, a video at 12 s jumps to 17 s,
    /// and Rewind would take it to 7 s.
    /// </summary>
    public void FastForward() => videoPlayer.time += fastForwardTime;

    public void Rewind() => videoPlayer.time -= rewindTime;

    protected override void Update()
    {
        // Recorded only while the player runs, so the value survives a pause or disable for
        // OnEnable to return to.
        if (videoPlayer.isPlaying) lastVideoFrame = videoPlayer.frame;
    }

    protected override void OnEnable()
    {
        if (isPlaying && !closing)
        {
            // The player let go of its decoder when disabled: it prepares again and starts at the frame last seen.
            videoPlayer.frame = lastVideoFrame;
            videoPlayer.Play();
        }
        Subscribe(true);
    }

    protected override void OnDisable()
    {
        // Pauses the player directly instead of through SetPlay, which would clear isPlaying and
        // lose the wish to resume.
        if (isPlaying && videoPlayer.isPlaying) videoPlayer.Pause();
        Subscribe(false);
    }

    protected override void OnDestroy()
    {
        if (ownTexture is { } texture)
        {
            // The image is cleared only if it still shows this texture; one that a host has put
            // there since is left alone.
            if (targetRawImage?.texture == texture) targetRawImage.texture = null;
            texture.Release();
            ownTexture = null;
        }
    }

    void Subscribe(bool on)
    {
        // Handlers are removed before they are added, so calling this twice with true still leaves
        // one subscription of each. The controls and UI fields must be set before the overlay is
        // enabled; the template does so by activating its root last.
        if (videoPlayerControls is { } controls)
        {
            controls.OnPlayPauseRequest -= RequestPlayPause;
            controls.OnFastForwardRequest -= RequestFastForward;
            controls.OnRewindRequest -= RequestRewind;
            controls.OnFastForwardBegin -= BeginFastForward;
            controls.OnFastForwardEnd -= EndFastForward;
            if (on)
            {
                controls.OnPlayPauseRequest += RequestPlayPause;
                controls.OnFastForwardRequest += RequestFastForward;
                controls.OnRewindRequest += RequestRewind;
                controls.OnFastForwardBegin += BeginFastForward;
                controls.OnFastForwardEnd += EndFastForward;
            }
        }
        if (videoPlayerUI is { } ui)
        {
            ui.OnClose -= Closed;
            ui.OnDisappeared -= Disappeared;
            ui.OnReplayRequest -= Replay;
            if (on)
            {
                ui.OnClose += Closed;
                ui.OnDisappeared += Disappeared;
                ui.OnReplayRequest += Replay;
            }
        }
        // Uses GetComponent rather than the videoPlayer property, which would throw here if the
        // player is absent.
        if (GetComponent<Engine.Video.VideoPlayer>() is { } player)
        {
            player.loopPointReached -= Ended;
            if (on) player.loopPointReached += Ended;
        }
    }

    /// <summary>
    /// Asks the player itself, not isPlaying, so a tap after the player has come to rest at the end
    /// starts it again.
    /// </summary>
    void RequestPlayPause() => PlayPause(!videoPlayer.isPlaying);

    void RequestFastForward()
    {
        FastForward();
        videoPlayerUI?.ShowFastForwardImageOneshot();
    }

    void RequestRewind()
    {
        Rewind();
        videoPlayerUI?.ShowRewindImageOneshot();
    }

    void BeginFastForward()
    {
        videoPlayer.playbackSpeed = fastForwardSpeed;
        // A hold on a paused video starts it, and it goes on playing at normal speed after the
        // finger lifts, because EndFastForward resets only the speed and the icon.
        if (!videoPlayer.isPlaying) PlayPause(true);
        videoPlayerUI?.FastForwardBegin();
    }

    void EndFastForward()
    {
        videoPlayer.playbackSpeed = 1f;
        videoPlayerUI?.FastForwardEnd();
    }

    void Closed()
    {
        // Must be set before this handler returns: the UI next completes any running appear
        // animation, whose callback calls SetPlay(true). The listeners below are told while the
        // overlay still exists, before it animates out.
        closing = true;
        SetStop();
        OnAnyClosed?.Invoke(this);
        OnClosed?.Invoke(this);
    }

    void Disappeared() => Destroy(gameObject);

    void Replay()
    {
        // Stopping first makes the video start from the beginning instead of going on from where
        // it stands.
        SetStop();
        SetPlay(true);
    }

    void Ended(Engine.Video.VideoPlayer _)
    {
        // None leaves the overlay open with the replay icon, Loop restarts it, and AutoHide takes
        // the same route as the close button, so the closed events are raised then too.
        switch (videoCompleteBehaviour)
        {
            case VideoCompleteBehaviour.None:
                videoPlayerUI?.ShowReplayImage();
                break;
            case VideoCompleteBehaviour.Loop:
                SetStop();
                SetPlay(true);
                break;
            case VideoCompleteBehaviour.AutoHide:
                videoPlayerUI?.Close();
                break;
        }
    }
}
