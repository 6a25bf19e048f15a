/*
 * Exposes an object's user-interface wrappers as properties that may answer null. Each hands
 * GetComponent a Component key and a factory; the factories are static and capture nothing, so a
 * wrapper is built from the owner passed in.
 */
namespace Korvane.API;

// The user-interface wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneButton? Button => GetComponent(Component.Button, static owner => new KorvaneButton(owner));

    public KorvaneCanvas? Canvas => GetComponent(Component.Canvas, static owner => new KorvaneCanvas(owner));

    public KorvaneCanvasGroup? CanvasGroup => GetComponent(Component.CanvasGroup, static owner => new KorvaneCanvasGroup(owner));

    public KorvaneImage? Image => GetComponent(Component.Image, static owner => new KorvaneImage(owner));

    public KorvaneRawImage? RawImage => GetComponent(Component.RawImage, static owner => new KorvaneRawImage(owner));

    /// <summary>
    /// Unlike the button, canvas and image wrappers, this one passes addsMissing: false to its
    /// base, and its constructor looks up the canvas above the object.
    /// </summary>
    public KorvaneRectTransform? RectTransform => GetComponent(Component.RectTransform, static owner => new KorvaneRectTransform(owner));

    public KorvaneSlider? Slider => GetComponent(Component.Slider, static owner => new KorvaneSlider(owner));

    public KorvaneUIMask? UIMask => GetComponent(Component.UIMask, static owner => new KorvaneUIMask(owner));

    public KorvaneUIText? UIText => GetComponent(Component.UIText, static owner => new KorvaneUIText(owner));

    public KorvaneWorldText? WorldText => GetComponent(Component.WorldText, static owner => new KorvaneWorldText(owner));
}
