using Engine;
using Engine.Rendering;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// An item the user unlocks with the app's currencies. At start it replaces its placeholder by the shipped
/// face of its currency, which shows whether the user holds that currency; a tap sends the request to the
/// hub on the bus. The hub answers with "PurchaseResponse" or "AdResponse"; in Development mode, where no
/// hub answers, the button answers its own request at once with success.
/// </summary>
public sealed class RequestButton : ScriptBase
{
    public const string PurchaseRequestEvent = "PurchaseRequest";
    public const string AdRequestEvent = "AdRequest";

    public RequestCurrency currency;
    public string productName = "";
    public string description = "";
    public int price;
    public Sprite? icon;

    [NotAuthored] public Interactable? interactable;
    [NotAuthored] public AdRequestButton? adRequestButton;
    [NotAuthored] public PurchaseRequestButton? purchaseRequestButton;
    [NotAuthored] public bool isInit;
    [NotAuthored] public bool hasCurrency;

    protected override void Start()
    {
        interactable ??= gameObject.GetComponentInParent<Interactable>(includeInactive: true);
        Initialize();
    }

    /// <summary>Shows whether the user holds the currency, now on the face or, before the face exists, when it comes.</summary>
    public void UpdateForCurrency(bool hasCurrency)
    {
        Initialize();
        this.hasCurrency = hasCurrency;
        purchaseRequestButton?.UpdateCurrencyField(hasCurrency);
        adRequestButton?.UpdateCurrencyField(hasCurrency);
    }

    void Initialize()
    {
        if (isInit) return;
        isInit = true;
        var placeholder = gameObject.GetComponentInChildren<BaseRequestButton>(includeInactive: true);
        string caption = placeholder?.actionText ?? "";
        string faceName = currency == RequestCurrency.Gems ? PurchaseRequestButton.ResourceName : AdRequestButton.ResourceName;
        if (ShippedResources.Contains(faceName)) SetUpFace(ShippedResources.Load<SceneObject>(faceName), caption);
        if (placeholder is not null) RemovePlaceholder(placeholder.gameObject);
    }

    void SetUpFace(SceneObject face, string caption)
    {
        face.transform.SetParent(transform, worldPositionStays: false);
        face.transform.localPosition = Vector3.zero;
        face.transform.localRotation = Quaternion.identity;
        if (currency == RequestCurrency.Gems)
        {
            purchaseRequestButton = face.GetComponent<PurchaseRequestButton>();
            if (purchaseRequestButton is null) return;
            purchaseRequestButton.actionText = caption;
            purchaseRequestButton.Button?.onClick.AddListener(Request);
            purchaseRequestButton.SetPrice(price);
        }
        else
        {
            adRequestButton = face.GetComponent<AdRequestButton>();
            if (adRequestButton is null) return;
            adRequestButton.actionText = caption;
            adRequestButton.Button?.onClick.AddListener(Request);
        }
        UpdateForCurrency(hasCurrency);
    }

    static void RemovePlaceholder(SceneObject placeholder)
    {
        if (placeholder.GetComponent<KorvaneMonoChild>()?.KorvaneObject is { } handle)
            Interactable.DestroyObject(handle);
        else
            Destroy(placeholder);
    }

    /// <summary>The face's click: the request to the hub, and in Development mode the answer too.</summary>
    void Request()
    {
        if (currency == RequestCurrency.Gems)
            Events.InvokeEvent(PurchaseRequestEvent, (interactable, productName, description, price, icon));
        else
            Events.InvokeEvent(AdRequestEvent, (interactable, productName, description, icon));
        if (interactable?.Mode == InteractableMode.Development)
            Events.InvokeEvent(currency == RequestCurrency.Gems ? EventName.PurchaseResponse : EventName.AdResponse,
                new RequestAnswer(interactable, productName, true));
    }
}
