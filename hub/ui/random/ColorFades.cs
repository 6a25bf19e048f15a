using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>Tweens a graphic's colour on the hub's fade events; the payload is the fade's duration in seconds.</summary>
public abstract class ColorFade : ScriptBase
{
    public Color fadeInColor = Color.white;
    public Color fadeOutColor = Color.black;

    protected abstract Graphic? Target { get; }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.FadeIn, payload => Fade(fadeInColor, payload));
        AddEvent(PlatformEvents.FadeOut, payload => Fade(fadeOutColor, payload));
    }

    void Fade(Color to, object? payload)
    {
        if (Target is not { } image) return;
        Tweens.Kill(image);
        Tweens.To(() => image.color, value => image.color = value, to, payload is float seconds ? seconds : 0f).SetTarget(image);
    }
}

/// <summary>The game view: it dims while one game gives way to the next.</summary>
public sealed class GameViewFade : ColorFade
{
    public RawImage? image;

    protected override Graphic? Target => image;
}

/// <summary>The background behind the game view.</summary>
public sealed class LoadingBackgroundFade : ColorFade
{
    public Image? image;

    protected override Graphic? Target => image;
}
