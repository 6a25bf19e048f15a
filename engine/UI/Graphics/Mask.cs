using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips what is drawn below it to its rectangle and refuses pointer hits outside it. The graphic on
/// the same object gives the mask its look; <see cref="showMaskGraphic"/> off keeps that graphic
/// itself from being drawn. The clip is the rectangle (scissor), whatever the graphic's shape.
/// </summary>
public sealed class Mask : UIBehaviour, ICanvasRaycastFilter
{
    public bool showMaskGraphic = true;

    public Graphic? graphic => GetComponent<Graphic>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
