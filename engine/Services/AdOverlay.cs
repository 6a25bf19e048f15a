using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// The desktop's ad on screen: a canvas over everything with a dark cover, the seconds left before the
/// reward, and a close button in the top right corner. Closing before the count-down ends skips the reward.
/// Clicks reach the button through the scene's event system, as any other button's do.
/// </summary>
public sealed class AdOverlay : IAdOverlayView
{
    const int TopmostOrder = short.MaxValue;
    const float CloseSize = 96f, Margin = 24f;

    SceneObject? root;

    /// <summary>The count-down while the overlay is up; none otherwise.</summary>
    public Text? Countdown { get; private set; }

    /// <summary>The close button while the overlay is up; none otherwise.</summary>
    public Button? CloseButton { get; private set; }

    public void Show(LocalAdService service)
    {
        Hide();
        root = new SceneObject("Ad Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = TopmostOrder;
        root.AddComponent<GraphicRaycaster>();

        Stretch(Child(root, "Cover")).gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.92f);

        var countdown = Stretch(Child(root, "Countdown")).gameObject.AddComponent<Text>();
        countdown.alignment = TextAnchor.MiddleCenter;
        countdown.fontSize = 48;
        countdown.color = Color.white;
        Countdown = countdown;

        var close = Child(root, "Close");
        close.anchorMin = close.anchorMax = close.pivot = new Vector2(1f, 1f);
        close.sizeDelta = new Vector2(CloseSize, CloseSize);
        close.anchoredPosition = new Vector2(-Margin, -Margin);
        close.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.2f);
        CloseButton = close.gameObject.AddComponent<Button>();
        CloseButton.onClick.AddListener(service.Close);
        var cross = Stretch(Child(close.gameObject, "Label")).gameObject.AddComponent<Text>();
        cross.text = "×";
        cross.alignment = TextAnchor.MiddleCenter;
        cross.fontSize = 56;
        cross.color = Color.white;

        root.AddComponent<CountdownText>().Bind(service, countdown);
    }

    public void Hide()
    {
        if (root is { IsDestroyed: false }) EngineObject.Destroy(root);
        root = null;
        Countdown = null;
        CloseButton = null;
    }

    static RectTransform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name).AddComponent<RectTransform>();
        child.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    static RectTransform Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = rect.offsetMax = Vector2.zero;
        return rect;
    }

    /// <summary>Shows the whole seconds left, then that the reward is granted.</summary>
    sealed class CountdownText : Behaviour
    {
        LocalAdService? service;
        Text? text;

        public void Bind(LocalAdService adService, Text label)
        {
            service = adService;
            text = label;
            Update();
        }

        protected override void Update()
        {
            if (service is null || text is null) return;
            text.text = service.SecondsLeft > 0f ? $"Reward in {MathF.Ceiling(service.SecondsLeft)}" : "Reward granted";
        }
    }
}
