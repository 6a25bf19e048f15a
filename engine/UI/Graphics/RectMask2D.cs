using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips what is drawn below it to its rectangle, shrunk by <see cref="padding"/> (left, bottom,
/// right, top), and refuses pointer hits outside it.
/// </summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    public Vector4 padding;

    /// <summary>The clipping rectangle in local space.</summary>
    public Rect clipRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + padding.x, r.yMin + padding.y, r.xMax - padding.z, r.yMax - padding.w);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local) && clipRect.Contains(local);
}
