using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The raycaster of a canvas: the graphics of that canvas that are raycast targets, contain the
/// point and pass the filters and canvas groups above them, top-most first. Subclasses may replace
/// <see cref="Raycast"/> (to route a point elsewhere, for instance) and call this one for the canvas.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skips graphics seen from behind (world-space canvases turned away).</summary>
    public bool ignoreReversedGraphics = true;

    readonly List<Graphic> candidates = [];

    public Canvas? canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.EventCamera;

    public override int sortOrderPriority => canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.sortingOrder : int.MinValue;

    public override int renderOrderPriority => canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.rootCanvas.drawOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var own = canvas;
        if (own is not { isActiveAndEnabled: true }) return;
        var camera = eventCamera;
        var point = eventData.position;
        if (camera is not null && !camera.pixelRect.Contains(point)) return;

        CanvasTree.CollectGraphics(own.rootCanvas, candidates, own);
        var forward = camera is null ? Vector3.forward : camera.transform.forward;
        // Drawing order rises through the list, so the top-most hit is the last.
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            var graphic = candidates[i];
            if (!graphic.raycastTarget) continue;
            var rectangle = graphic.rectTransform;
            if (!RectTransformUtility.RectangleContainsScreenPoint(rectangle, point, camera) || !graphic.Raycast(point, camera)) continue;
            var facing = rectangle.forward;
            if (ignoreReversedGraphics && Vector3.Dot(forward, facing) <= 0f) continue;
            float distance = 0f;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rectangle, point, camera, out var world);
            if (camera is not null)
            {
                distance = Vector3.Dot(world - camera.transform.position, forward);
                if (distance < 0f) continue;
            }
            resultAppendList.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = graphic.depth,
                sortingOrder = own.rootCanvas.sortingOrder,
                worldPosition = world,
                worldNormal = -facing,
                screenPosition = point,
            });
        }
        candidates.Clear();
    }
}
