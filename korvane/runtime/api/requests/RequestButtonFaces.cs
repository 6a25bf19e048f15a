using Engine;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>The faces the app ships for request buttons, made in code: a button with its caption and, for coins, the price, for tickets the ticket and advert marks.</summary>
public static class RequestButtonFaces
{
    public static SceneObject CreatePurchaseFace()
    {
        var face = NewFace(PurchaseRequestButton.ResourceName);
        face.AddComponent<PurchaseRequestButton>();
        TextChild(face, "Price");
        return face;
    }

    public static SceneObject CreateAdFace()
    {
        var face = NewFace(AdRequestButton.ResourceName);
        face.AddComponent<AdRequestButton>();
        TextChild(face, "Ticket").GetComponent<Text>()!.text = "Ticket";
        TextChild(face, "Ad").GetComponent<Text>()!.text = "Ad";
        return face;
    }

    static SceneObject NewFace(string name)
    {
        var face = new SceneObject(name);
        face.AddComponent<RectTransform>();
        face.AddComponent<Image>();
        face.AddComponent<Button>();
        TextChild(face, "Action");
        return face;
    }

    static SceneObject TextChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.AddComponent<RectTransform>();
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        TextComponentHelper.AddComponent(child);
        return child;
    }
}
