using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.Utilities;

/// <summary>
/// The toast: whenever the screen-message bus event comes, shows its text in a coloured box that pops in,
/// stays for the message's duration and pops out. A message that comes while another is shown replaces it.
/// Lay the object out inactive with <see cref="messageObj"/> set (it carries the box's image and a canvas
/// group, and a text below it), then activate it.
/// </summary>
public sealed class ScreenMessage : ScriptBase
{
    const float PopSeconds = 0.2f;
    const float PopOutOvershoot = 2f;

    public Color defaultBgColor;
    public Color positiveColor;
    public Color negativeColor;
    public Transform? messageObj;
    public Image? bgImage;
    public CanvasGroup? canvasGroup;
    public Text? tmpText;

    /// <summary>Raises the screen-message event; the scene's toast shows it.</summary>
    public static void ShowScreenMessage(string message, float duration = 2f, bool isPositive = true, Color bg = default, Color fg = default) =>
        Events.InvokeEvent(EventName.ScreenMessage, new ScreenMessageParameters(message, duration, isPositive, bg, fg));

    protected override void Awake()
    {
        if (messageObj is null) return;
        bgImage ??= messageObj.GetComponent<Image>();
        canvasGroup ??= messageObj.GetComponent<CanvasGroup>();
        tmpText ??= messageObj.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(EventName.ScreenMessage, ShowMessage);
        if (messageObj is not null) messageObj.localScale = Vector3.zero;
    }

    public void ShowMessage(object? payload)
    {
        if (payload is not ScreenMessageParameters parameters || messageObj is null) return;
        if (tmpText is not null)
        {
            tmpText.text = parameters.message;
            tmpText.color = IsUnset(parameters.Fg) ? parameters.isPositive ? positiveColor : negativeColor : parameters.Fg;
        }
        if (bgImage is not null) bgImage.color = IsUnset(parameters.Bg) ? defaultBgColor : parameters.Bg;

        var box = messageObj;
        box.gameObject.SetActive(true);
        box.localScale = Vector3.zero;
        Tweens.Kill(box);
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);

        Fade(1f);
        box.DOScale(1f, PopSeconds).SetEase(Ease.OutBack).OnComplete(() =>
            box.DOScale(0f, PopSeconds).SetEase(Ease.InBack, PopOutOvershoot).SetDelay(parameters.duration)
                .OnStart(() => Fade(0f))
                .OnComplete(() => box.gameObject.SetActive(false)));
    }

    void Fade(float alpha)
    {
        if (canvasGroup is not { } group) return;
        Tweens.To(() => group.alpha, value => group.alpha = value, alpha, PopSeconds).SetTarget(group);
    }

    // A colour counts as unset when it is all zero, within a squared distance of 1e-10.
    static bool IsUnset(Color colour) => colour.r * colour.r + colour.g * colour.g + colour.b * colour.b + colour.a * colour.a < 1e-10f;
}
