namespace KorvaneHub.Data;

/// <summary>Keys of the popup templates. There is no 8.</summary>
public enum PopupType
{
    Success = 0,
    Fail = 1,
    Info = 2,
    Achievement = 3,
    ConnectionError = 4,
    Confirmation = 5,
    AdRequest = 6,
    /// <summary>An interactable's request paid in coins.</summary>
    PurchaseRequest = 7,
    PurchaseProcessing = 9,
    PurchaseSuccess = 10,
    ConnectionNotificationBar = 11,
}
