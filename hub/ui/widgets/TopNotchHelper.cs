using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Keeps an object below the screen's top cut-out: at the first frame it moves down by the cut-out's share
/// of the canvas height plus <see cref="positionOffset"/>, unless it is already lower.
/// </summary>
public sealed class TopNotchHelper : Behaviour
{
    /// <summary>The height of the hub canvas's reference resolution, in canvas units.</summary>
    public const float ReferenceHeight = 2688f;

    /// <summary>Canvas units kept between the cut-out and the object.</summary>
    public float positionOffset;

    /// <summary>
    /// The part of the screen free of cut-outs, in pixels from the bottom-left. A desktop window has none,
    /// so it is the whole screen unless the host or a test sets it.
    /// </summary>
    public static Func<Rect> SafeArea { get; set; } = WholeScreen;

    static TopNotchHelper() => ProcessState.Register(typeof(TopNotchHelper), () => SafeArea = WholeScreen);

    static Rect WholeScreen() => new(0, 0, Screen.width, Screen.height);

    protected override void Start()
    {
        if (GetComponent<RectTransform>() is not { } rectangle || Screen.height <= 0) return;
        float height = Screen.height;
        float target = (SafeArea().yMax - height) / height * ReferenceHeight - positionOffset;
        var position = rectangle.anchoredPosition;
        rectangle.anchoredPosition = new Vector2(position.x, MathF.Min(position.y, target));
    }
}
