using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>A control over a feed card that shows and acts on the card's post; the card hands it each new post.</summary>
public abstract class ContentUIBase : ScriptBase
{
    /// <summary>Called for every prop, active or not, once the card has set up the interactable of a new post.</summary>
    public virtual void OnContentSet(PostInfo postInfo) { }
}
