using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The notice that a reward was granted: its icon and name.</summary>
public sealed class ProcessingPopup : BasePopup
{
    public Image? iconImage;
    public Text? itemText;

    public override void Initialize(PopupArgs popupArgs)
    {
        base.Initialize(popupArgs);
        var args = popupArgs as ProcessingPopupArgs;
        if (iconImage is not null) iconImage.sprite = args?.icon;
        if (itemText is not null) ShowMessage(itemText, args?.requestedItemName);
    }
}
