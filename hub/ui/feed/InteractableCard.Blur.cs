namespace KorvaneHub.UI;

public sealed partial class InteractableCard : IBlurSourceCard
{
    CustomBlurSource? blurSource;

    /// <summary>The blur source among the card's parents, looked up again while there is none.</summary>
    public CustomBlurSource? BlurSource =>
        blurSource is { IsDestroyed: false } ? blurSource : blurSource = gameObject.GetComponentInParent<CustomBlurSource>(includeInactive: true);

    public bool HasInteractable => interactable is not null;

    /// <summary>This card alone is behind the glass.</summary>
    void BlurWholeCard()
    {
        if (BlurSource is not { } source) return;
        source.SetTargetCard(this);
        source.SetCurrentCard(null);
        source.SetScreenPosition(1f);
    }

    /// <summary>During a swipe this card (being left) and the other share the picture behind the glass.</summary>
    void BlurTransition(InteractableCard? other, float percent)
    {
        if (BlurSource is not { } source) return;
        source.SetTargetCard(this);
        if (other is null)
        {
            source.SetCurrentCard(null);
            source.SetScreenPosition(1f);
            return;
        }
        source.SetCurrentCard(other);
        source.SetScreenPosition(other.currentIndex - currentIndex < 0 ? -percent : percent);
    }
}
