using System.Globalization;
using Engine;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>The shipped face of a coin item: the caption, the price (child "Price": white while the user can pay it, red otherwise) and the button.</summary>
public sealed class PurchaseRequestButton : ScriptBase
{
    public const string ResourceName = "PurchaseRequestButton";
    Caption? caption;
    Transform? _priceText;

    public string actionText
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    public Button? Button => GetComponent<Button>();

    public void SetPrice(int price) => TextComponentHelper.SetText(PriceText, price.ToString(CultureInfo.InvariantCulture));

    public void UpdateCurrencyField(bool hasCurrency) =>
        TextComponentHelper.SetColor(PriceText, hasCurrency ? Color.white : new Color(1, 0, 0, 1));

    object? PriceText => TextComponentHelper.GetComponent((_priceText ??= Caption.ChildNamed(transform, "Price"))?.gameObject);

    Caption Caption => caption ??= new Caption(transform);
}
