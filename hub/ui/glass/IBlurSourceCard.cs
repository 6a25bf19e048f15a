using Engine.Rendering;

namespace KorvaneHub.UI;

/// <summary>What the feed's blur source reads of a card: whether it runs an interactable, and the picture it shows.</summary>
public interface IBlurSourceCard
{
    bool HasInteractable { get; }

    /// <summary>The picture the card shows now, or null while it has none.</summary>
    RenderTexture? ActiveRenderTexture { get; }
}
