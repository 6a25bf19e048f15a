using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Korvane.Utilities.VideoPlayer;

/// <summary>
/// The two video overlay templates the app ships, built in code: a screen-space canvas over everything
/// with the video's image, the state icons, a close and a skip button, and the gesture panel. The
/// render-texture variant is the same overlay; a host that shows its texture elsewhere (the feed card)
/// takes its image over. Only the buttons catch touches, so taps elsewhere reach the gestures.
/// </summary>
public static class VideoOverlayTemplates
{
    const int OverlaySortingOrder = 900;

    public static SceneObject CreateVideoPlayer() => Create(VideoPlayerManager.videPlayerPath);

    public static SceneObject CreateVideoPlayerWithRenderTexture() => Create(VideoPlayerManager.videPlayerWithRenderTexturePath);

    static SceneObject Create(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        // Over the whole screen on its own; over the whole of a host's picture when a host takes it in.
        Stretch(root.AddComponent<RectTransform>());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = OverlaySortingOrder;
        root.AddComponent<GraphicRaycaster>();

        var player = root.AddComponent<Engine.Video.VideoPlayer>();
        player.playOnAwake = false;
        player.renderMode = Engine.Video.VideoRenderMode.RenderTexture;
        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        player.SetTargetAudioSource(0, sound);

        var controls = root.AddComponent<VideoPlayerControls>();
        var ui = root.AddComponent<VideoPlayerUI>();
        var manager = root.AddComponent<VideoPlayerManager>();
        manager.videoPlayerControls = controls;
        manager.videoPlayerUI = ui;

        var foreground = Stretch(Child(root.transform, "Foreground")).gameObject.AddComponent<CanvasGroup>();
        foreground.alpha = 0f;
        var backdrop = foreground.gameObject.AddComponent<Image>();
        backdrop.color = Color.black;
        backdrop.raycastTarget = false;
        ui.foreground = foreground;
        foreground.gameObject.SetActive(false);

        var video = Stretch(Child(foreground.transform, "Video")).gameObject.AddComponent<RawImage>();
        video.raycastTarget = false;
        manager.targetRawImage = video;

        ui.playImageGroup = Icon(foreground.transform, "Play", "\u25B6", new Vector2(0.5f, 0.5f));
        ui.pauseImageGroup = Icon(foreground.transform, "Pause", "\u275A\u275A", new Vector2(0.5f, 0.5f));
        ui.fastForwardImageGroup = Icon(foreground.transform, "Fast Forward", "\u00BB", new Vector2(0.8f, 0.5f));
        ui.fastForward2ImageGroup = Icon(foreground.transform, "Fast Forward Hold", "\u00BB\u00BB", new Vector2(0.5f, 0.85f));
        ui.rewindImageGroup = Icon(foreground.transform, "Rewind", "\u00AB", new Vector2(0.2f, 0.5f));
        ui.replayImageGroup = Icon(foreground.transform, "Replay", "\u21BB", new Vector2(0.5f, 0.5f));
        ui.replayImageGroup.gameObject.AddComponent<Button>().onClick.AddListener(ui.ReplayRequest);
        ui.replayImageGroup.GetComponent<Text>()!.raycastTarget = true;

        ui.closeButton = TextButton(foreground.transform, "Close", "\u2715", new Vector2(1f, 1f), new Vector2(-60f, -60f));
        ui.closeButton.onClick.AddListener(ui.Close);
        ui.skipButton = TextButton(foreground.transform, "Skip", "Skip", new Vector2(1f, 0f), new Vector2(-90f, 80f));
        ui.skipButton.onClick.AddListener(ui.Close);
        ui.skipButton.gameObject.SetActive(false);

        manager.userInteractPanel = Stretch(Child(root.transform, "Gesture Panel"));
        root.SetActive(true);
        return root;
    }

    static RectTransform Child(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    static RectTransform Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = Vector2.zero;
        rect.offsetMax = Vector2.zero;
        return rect;
    }

    /// <summary>A glyph icon at a point of the screen, hidden until its animation shows it; it catches no touches.</summary>
    static CanvasGroup Icon(Transform parent, string name, string glyph, Vector2 anchor)
    {
        var rect = Child(parent, name);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = new Vector2(160f, 160f);
        var label = Label(rect, glyph, 96);
        label.raycastTarget = false;
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        rect.gameObject.SetActive(false);
        return group;
    }

    static Button TextButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset)
    {
        var rect = Child(parent, name);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = offset;
        rect.sizeDelta = new Vector2(120f, 80f);
        var face = rect.gameObject.AddComponent<Image>();
        face.color = new Color(0f, 0f, 0f, 0.4f);
        Label(Stretch(Child(rect, "Caption")), caption, 40).raycastTarget = false;
        return rect.gameObject.AddComponent<Button>();
    }

    static Text Label(RectTransform on, string text, int size)
    {
        var label = TextComponentHelper.AddComponent(on.gameObject);
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        return label;
    }
}
