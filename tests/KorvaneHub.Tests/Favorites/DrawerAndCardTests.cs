/*
 * Runs the favourites drawer and the feed's cards together, so that a change made on one side is
 * checked on the other. The constructor builds a feed scene, adds the drawer to the parent of its
 * panel and signs a user in. The tests then tap real controls through TapSettled and read the
 * result from the drawer's slots, its panel count and the card's save button. A panel holds three
 * slots, and an empty slot reads as -1.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Feed;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Favorites;

/// <summary>The favourites drawer of the feed over the feed's cards, against the local backend and the packed samples.</summary>
public sealed class DrawerAndCardTests : IClassFixture<SampleContent>, IDisposable
{
    static readonly Box ButtonBox = new(0.03f, 0.86f, 0.14f, 0.91f);
    readonly FeedScene feed;
    readonly UI.Favorites drawer;
    readonly Button drawerButton;

    public DrawerAndCardTests(SampleContent samples)
    {
        feed = new FeedScene(samples);
        var parts = FavoritesTemplates.Drawer(new UiLook(), feed.Panel.parent!, ButtonBox);
        (drawer, drawerButton) = (parts.Drawer, parts.Tap);
        feed.Hub.Step(2);
        // The tests need a signed-in user, because a save made while signed out keeps nothing.
        feed.Backend.SignIn(feed.Hub, "saver");
    }

    public void Dispose() => feed.Dispose();

    void TapSettled(Component control)
    {
        // NaN matches no real position, so the first sample cannot pass as settled and at least
        // two are taken.
        var last = new Vector2(float.NaN, 0f);
        // The tuple copies the old position before last is overwritten, so each step compares the
        // previous centre with the present one. The wait ends when they are equal, and last then
        // holds the point to tap.
        feed.Hub.StepUntil(() => (last, FeedScene.ScreenCentreOf(control)) is var (before, now) && (last = now) == before, $"{control.name} to settle");
        feed.Tap(last);
        feed.Hub.Step(30);
    }

    int[] Layout() => [.. drawer.Slots.Select(slot => slot.SavedPostId)];

    int Panels => drawer.scrollSnap!.PanelCount;

    [Fact]
    public void Saves_on_the_cards_fill_the_drawer_and_unsaves_on_a_card_or_in_the_drawer_empty_it_and_show_on_the_card()
    {
        var page = feed.Open("spinner", "tap-rush", "gift-box", "walker");
        int[] ids = [.. new[] { "spinner", "tap-rush", "gift-box" }.Select(game => feed.Posts[game].id)];
        InteractableCard card = null!;
        // After the loop, card is the third one, gift-box, whose save button and slot the rest of
        // the test uses.
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) feed.Next(page);
            card = FeedScene.CardAt(page, i);
            feed.StepUntilLive(card);
            TapSettled(card.favoriteButton!.saveButton!);
        }
        // The last free slot taken, a panel of free ones follows.
        Assert.Equal([ids[0], ids[1], ids[2], -1, -1, -1], Layout());
        Assert.Equal(2, Panels);

        // A second tap on the same button unsaves the post. The second panel is then not needed
        // for a free slot, so six slots go back to three.
        TapSettled(card.favoriteButton!.saveButton!);
        Assert.Equal([ids[0], ids[1], -1], Layout());
        Assert.Equal(1, Panels);

        TapSettled(card.favoriteButton.saveButton!);
        Assert.Equal(2, Panels);
        TapSettled(drawerButton);
        // Slot 2 holds gift-box again. Clearing it here must also reset the save state on the
        // card, which was not touched.
        TapSettled(drawer.Slots[2].clearButton!);

        Assert.Equal([ids[0], ids[1], -1], Layout());
        Assert.Equal(1, Panels);
        Assert.DoesNotContain(AppData.FavoritePostInfos, post => post.id == ids[2]);
        Assert.False(card.favoriteButton.IsSavedToFavorite);
    }

    [Fact]
    public void A_tap_on_a_filled_slot_opens_its_post_on_a_page_of_its_own_and_closes_the_drawer()
    {
        var page = feed.Open("spinner", "tap-rush");
        var card = FeedScene.CardAt(page, 0);
        feed.StepUntilLive(card);
        TapSettled(card.favoriteButton!.saveButton!);
        // Moving on to tap-rush means that the spinner seen later must come from the slot and not
        // from the card in view.
        feed.Next(page);
        feed.StepUntilLive(FeedScene.CardAt(page, 1));

        TapSettled(drawerButton);
        TapSettled(drawer.Slots[0]);

        var opened = new List<ScrollableInteractablesPage>();
        // Leaves out the page the test began on, so Assert.Single proves that the tap opened
        // exactly one more feed page.
        PageSystem.ForeachPage(shown => { if (shown is ScrollableInteractablesPage feedPage && feedPage != page) opened.Add(feedPage); });
        var single = Assert.Single(opened);
        var shownCard = FeedScene.CardAt(single, 0);
        feed.StepUntilLive(shownCard);
        Assert.Equal(feed.Posts["spinner"].id, shownCard.PostInfo!.id);
        Assert.False(drawer.favoritesButton!.IsOpen);
    }

    [Fact]
    public void A_post_saved_while_the_drawer_is_hidden_with_its_tab_has_its_slot_when_the_drawer_shows_again()
    {
        var card = FeedScene.CardAt(feed.Open("spinner"), 0);
        feed.StepUntilLive(card);
        drawer.gameObject.SetActive(false);

        TapSettled(card.favoriteButton!.saveButton!);
        drawer.gameObject.SetActive(true);
        feed.Hub.Step();

        Assert.Equal([feed.Posts["spinner"].id, -1, -1], Layout());
    }
}
