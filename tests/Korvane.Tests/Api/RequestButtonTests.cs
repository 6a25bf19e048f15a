/*
 * Checks the buttons with which a player asks for a product, paid for with gems or by watching an
 * ad. The constructor adds a shop script that records what it is granted and listens to the two
 * request and two response events, keeping them in order in heard. Button builds an unfinished
 * button in the scene; Show then replaces its placeholder with the real face, which the tests read
 * or tap. A tap is followed from the request event through the answer to the shop script's
 * handler.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

public sealed class RequestButtonTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly LuaBehaviour shop;
    readonly List<(string Event, object? Payload)> heard = [];

    public RequestButtonTests()
    {
        game = fixture.NewInteractable("Shop");
        // The 'ad ' prefix shows which of the two handlers was called, since both receive the same
        // product name.
        shop = fixture.AddScript(fixture.Child(game.gameObject, "Shopkeeper"), "Shopkeeper",
            "granted = {} function PurchaseResponse(name, ok) granted[#granted + 1] = name end function AdResponse(name, ok) granted[#granted + 1] = 'ad ' .. name end");
        foreach (var name in new[] { RequestButton.PurchaseRequestEvent, RequestButton.AdRequestEvent, "PurchaseResponse", "AdResponse" })
            Events.AddEvent(name, payload => heard.Add((name, payload)));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds Panel/Sword/Placeholder/Action under the root. Call it before Show, because the face
    /// is read only after Show has put it in the placeholder's place.
    /// </summary>
    RequestButton Button(RequestCurrency currency, string caption = "Buy the sword")
    {
        var obj = fixture.Child(fixture.Child(game.gameObject, "Panel"), "Sword");
        var button = obj.AddComponent<RequestButton>();
        button.currency = currency;
        button.productName = "sword";
        button.description = "sharp";
        button.price = 25;
        var placeholder = fixture.Child(obj, "Placeholder");
        placeholder.AddComponent<BaseRequestButton>();
        TextComponentHelper.AddComponent(fixture.Child(placeholder, "Action")).text = caption;
        return button;
    }

    /// <summary>
    /// Looks among the named direct children of the face; a missing child fails the test with an
    /// exception instead of giving an empty text.
    /// </summary>
    static string TextOf(SceneObject face, string child) => TextComponentHelper.GetText(TextComponentHelper.GetComponent(face.transform.Find(child)!.gameObject));

    [Fact]
    public void A_coin_button_takes_the_caption_shows_the_price_and_replaces_the_placeholder()
    {
        var button = Button(RequestCurrency.Gems);
        fixture.Show(game);
        var face = button.purchaseRequestButton!.gameObject;
        Assert.Same(button.transform, face.transform.parent);
        Assert.Equal("Buy the sword", TextOf(face, "Action"));
        Assert.Equal("25", TextOf(face, "Price"));
        Assert.Null(button.transform.Find("Placeholder"));
        // The price is red until UpdateForCurrency(true) is called, and white after it.
        Assert.Equal(new Color(1, 0, 0, 1), PriceColour(face));

        button.UpdateForCurrency(true);
        Assert.Equal(Color.white, PriceColour(face));
    }

    static Color PriceColour(SceneObject face) => TextComponentHelper.GetColor(TextComponentHelper.GetComponent(face.transform.Find("Price")!.gameObject));

    /// <summary>
    /// The Ticket and Ad parts exclude each other: exactly one is active for either value of
    /// hasTicket.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void A_ticket_button_shows_the_ticket_only_while_the_user_holds_one(bool hasTicket, bool ticketShown, bool adShown)
    {
        var button = Button(RequestCurrency.Ad);
        fixture.Show(game);
        button.UpdateForCurrency(hasTicket);
        var face = button.adRequestButton!.transform;
        Assert.Equal(ticketShown, face.Find("Ticket")!.gameObject.activeSelf);
        Assert.Equal(adShown, face.Find("Ad")!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(RequestCurrency.Gems, "PurchaseRequest", "PurchaseResponse", "sword")]
    [InlineData(RequestCurrency.Ad, "AdRequest", "AdResponse", "ad sword")]
    public void A_tap_in_development_mode_raises_the_request_and_answers_it(RequestCurrency currency, string request, string response, string granted)
    {
        var button = Button(currency);
        fixture.Show(game);
        ((Button?)(button.purchaseRequestButton?.Button ?? button.adRequestButton?.Button))!.onClick.Invoke();

        // The order matters: the request has to be heard before its answer. No other listened
        // event may be raised.
        Assert.Equal([request, response], heard.Select(h => h.Event));
        // The payload is read by position through ITuple: first the interactable, then the product
        // name.
        var asked = (ITuple)heard[0].Payload!;
        Assert.Same(game, asked[0]);
        Assert.Equal("sword", asked[1]);
        // The answer names the interactable it is meant for and also reads as a tuple of product
        // name and success.
        var answer = Assert.IsType<RequestAnswer>(heard[1].Payload);
        Assert.True(answer.IsFor(game));
        Assert.Equal(("sword", true), ((string)((ITuple)answer)[0]!, (bool)((ITuple)answer)[1]!));
        Assert.Equal(granted, fixture.Value(shop, "granted[1]"));
    }

    [Fact]
    public void A_button_finds_its_interactable_among_its_ancestors()
    {
        // Panel lies between the button and the root, so looking only at the direct parent would
        // not find the interactable.
        var button = Button(RequestCurrency.Gems);
        fixture.Show(game);
        Assert.Same(game, button.interactable);
    }

    [Fact]
    public void The_app_ships_the_faces_of_both_button_kinds()
    {
        // Each call builds its own Panel branch, so both kinds stand in one scene, and each must
        // have got its own kind of face.
        var purchase = Button(RequestCurrency.Gems);
        var ad = Button(RequestCurrency.Ad);
        fixture.Show(game);
        Assert.NotNull(purchase.purchaseRequestButton);
        Assert.NotNull(ad.adRequestButton);
    }
}
