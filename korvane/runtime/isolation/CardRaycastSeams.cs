using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>The hub canvas as the card raycaster needs it; the UI canvas implements it.</summary>
public interface ICardCanvas
{
    /// <summary>A canvas placed in the world (seen through <see cref="worldCamera"/>) rather than on the screen.</summary>
    bool isWorldSpace { get; }
    Camera? worldCamera { get; }
    float scaleFactor { get; }
    Transform transform { get; }
}

/// <summary>The raw image that shows the focused interactable's texture.</summary>
public interface ICardImage
{
    Texture? texture { get; }
    /// <summary>Its rectangle's size in canvas units and its pivot (0..1).</summary>
    Vector2 rectSize { get; }
    Vector2 pivot { get; }
    Transform transform { get; }
    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    void GetWorldCorners(Vector3[] corners);
    bool raycastTarget { get; set; }
    /// <summary>Its drawing depth on the hub canvas: hub graphics drawn later lie over the card.</summary>
    int depth { get; }
}

/// <summary>A pointer event as raycasting sees it: where the pointer is, in screen pixels.</summary>
public interface ICardPointerEvent
{
    Vector2 position { get; set; }
}

/// <summary>One of the interactable's own UI raycasters, to which a card touch is handed on.</summary>
public interface ICardUiRaycaster
{
    void Raycast(ICardPointerEvent eventData, List<object> resultAppendList);
}
