using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane;

namespace KorvaneHub.UI;

/// <summary>A card's picture as the interactable raycaster sees it: the raw image that shows the focused interactable.</summary>
public sealed class CardImage(RawImage image) : ICardImage
{
    public RawImage Image { get; } = image;

    public Texture? texture => Image.texture;

    public Vector2 rectSize => Image.rectTransform.rect.size;

    public Vector2 pivot => Image.rectTransform.pivot;

    public Transform transform => Image.transform;

    public bool raycastTarget
    {
        get => Image.raycastTarget;
        set => Image.raycastTarget = value;
    }

    public int depth => Image.depth;

    public void GetWorldCorners(Vector3[] corners) => Image.rectTransform.GetWorldCorners(corners);
}
