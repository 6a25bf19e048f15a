using Engine;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>The shipped face of a ticket-or-advert item: the caption, a "Ticket" child shown while the user holds a ticket, an "Ad" child otherwise, and the button.</summary>
public sealed class AdRequestButton : ScriptBase
{
    public const string ResourceName = "AdRequestButton";
    Caption? caption;

    public string actionText
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    public Button? Button => GetComponent<Button>();

    public void UpdateCurrencyField(bool hasTicket)
    {
        Caption.ChildNamed(transform, "Ticket")?.gameObject.SetActive(hasTicket);
        Caption.ChildNamed(transform, "Ad")?.gameObject.SetActive(!hasTicket);
    }

    Caption Caption => caption ??= new Caption(transform);
}
