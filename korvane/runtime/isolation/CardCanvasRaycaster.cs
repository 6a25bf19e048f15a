using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Korvane;

/// <summary>
/// The hub canvas's raycaster for card touches: a pointer over the focused card's picture is handed,
/// through <see cref="InteractableRaycaster"/>, to the interactable's own UI raycasters at the matching
/// pixel of its camera. The hub canvas's own graphics are left to its ordinary raycaster.
/// </summary>
/// <remarks>
/// Its hits' handlers measure the pointer in the interactable camera's pixels (held to the picture while a
/// drag leaves it), so a slider or scroll view inside the card follows the finger as if touched directly.
/// The interactable's hits are reported as this raycaster's, at the picture's drawing depth, so hub
/// controls drawn over the card stay on top while the interactable's UI stays above what lies under the
/// card. They keep the interactable's order among themselves.
/// </remarks>
public sealed class CardCanvasRaycaster : GraphicRaycaster
{
    readonly List<object> boxedHits = [];
    readonly List<RaycastResult> innerHits = [];
    InteractableRaycaster? forwarder;

    protected override void Awake()
    {
        base.Awake();
        if (canvas is { } own) forwarder = new InteractableRaycaster(new HubCanvas(own));
    }

    public override Camera? pointerCamera => InteractableRaycaster._TargetCamera ?? base.pointerCamera;

    public override bool TryMapPointer(Vector2 screenPosition, out Vector2 mapped)
    {
        if (InteractableRaycaster._TargetCamera is null || InteractableRaycaster._TargetRawImage is null) return base.TryMapPointer(screenPosition, out mapped);
        var pixel = InteractableRaycaster.SimulatePosToRawImage(screenPosition, false);
        mapped = new Vector2(pixel.x, pixel.y);
        return true;
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (forwarder is null || canvas is not { isActiveAndEnabled: true } own || InteractableRaycaster._TargetRawImage is not { } picture) return;
        var pointer = new ForwardedPointer(eventData, innerHits);
        try
        {
            forwarder.Raycast(pointer, boxedHits);
            foreach (var hit in innerHits)
            {
                var reported = hit;
                reported.module = this;
                reported.depth = picture.depth;
                reported.sortingOrder = own.rootCanvas.sortingOrder;
                reported.distance = 0f;
                reported.index = resultAppendList.Count;
                reported.screenPosition = eventData.position;
                resultAppendList.Add(reported);
            }
        }
        finally
        {
            innerHits.Clear();
            boxedHits.Clear();
        }
    }

    sealed class HubCanvas(Canvas canvas) : ICardCanvas
    {
        public bool isWorldSpace => canvas.renderMode == RenderMode.WorldSpace;
        public Camera? worldCamera => canvas.worldCamera;
        public float scaleFactor => canvas.scaleFactor;
        public Transform transform => canvas.transform;
    }

    /// <summary>The hub's pointer event, with the list the interactable's raycasters append their hits to.</summary>
    internal sealed class ForwardedPointer(PointerEventData data, List<RaycastResult> hits) : ICardPointerEvent
    {
        public PointerEventData Data { get; } = data;
        public List<RaycastResult> Hits { get; } = hits;

        public Vector2 position
        {
            get => Data.position;
            set => Data.position = value;
        }
    }
}

/// <summary>One of an interactable's UI raycasters as a target of card touches; equal when they wrap the same raycaster.</summary>
public sealed record CardUiTarget(GraphicRaycaster Raycaster) : ICardUiRaycaster
{
    public void Raycast(ICardPointerEvent eventData, List<object> resultAppendList)
    {
        if (eventData is CardCanvasRaycaster.ForwardedPointer forwarded) Raycaster.Raycast(forwarded.Data, forwarded.Hits);
    }
}
