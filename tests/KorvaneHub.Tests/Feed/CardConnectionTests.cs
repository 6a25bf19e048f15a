/*
 * Follows a multiplayer card from its connection request to the local backend, through play on the
 * game server, to the end of the session when the card loses focus. The tests open the tokens
 * sample, step the hub until the card reaches a state, and count the requests the backend received
 * to tell whether the card asked, asked again or kept quiet. The network manager is shared through
 * KorvaneNetworkManager, so it is shut down after each test before the feed is disposed.
 */
using Engine;
using Engine.Net;
using Korvane;
using Korvane.DevServer.Http;
using Korvane.DevServer.Sessions;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>
/// A feed card with the multiplayer tokens sample: the local backend starts its game server when
/// the card asks for a connection, and the card plays there while it holds the focus.
/// </summary>
public sealed class CardConnectionTests : IClassFixture<SampleContent>, IDisposable
{
    const string ConnectionEndpoint = "korvaneserver/server_getconnection";
    readonly FeedScene feed;

    public CardConnectionTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose()
    {
        using (Log.Capture()) KorvaneNetworkManager.Manager?.Shutdown(discardQueue: true);
        feed.Dispose();
    }

    NetworkManager Manager => KorvaneNetworkManager.Manager!;

    /// <summary>
    /// Counts every request since the backend started, so tests note the number first and compare
    /// against it later.
    /// </summary>
    int ConnectionRequests => feed.Backend.Server.Requests.To(ConnectionEndpoint).Count;

    /// <summary>
    /// Being connected is not enough: a player object owned by this client must also have been
    /// spawned.
    /// </summary>
    bool Playing(InteractableCard card) =>
        card.IsConnectedToNetwork && Manager.IsConnectedClient && Manager.SpawnedObjects.Values.Any(o => o.IsPlayerObject && o.IsOwner);

    [Fact]
    public void A_focused_multiplayer_card_plays_on_the_server_the_backend_names_and_stops_when_it_loses_the_focus()
    {
        var page = feed.Open("tokens", "spinner");
        var card = FeedScene.CardAt(page, 0);
        feed.StepUntilLive(card);
        feed.Hub.StepUntil(() => Playing(card), "the card plays on the game server with its own token");

        var request = feed.Backend.Server.Requests.To(ConnectionEndpoint)[^1];
        // The link is escaped because the body is form encoded, where characters such as a slash
        // or ampersand have to be written as codes.
        Assert.Equal($"game_link={Uri.EscapeDataString(feed.Posts["tokens"].PostLink)}&tick_rate=15&platform=Android", request.BodyText);
        var server = feed.Backend.Server.GameServers.For("samples/tokens")!;
        Assert.Equal(("127.0.0.1", server.Port), (Manager.Connection.Address, Manager.Connection.Port));
        Assert.Equal(server.MatchId, card.Interactable!.Environment!.MatchID);
        Assert.True(card.interactableCardUIElements!.isMultiplayerProp!.gameObject.activeSelf);

        // Taken before the swipe, so any request made for the spinner would show up as a higher
        // count.
        int asked = ConnectionRequests;
        feed.Next(page);
        var other = FeedScene.CardAt(page, 1);
        feed.StepUntilLive(other);
        feed.Hub.Step(5);

        Assert.Null(KorvaneNetworkManager.ConnectedInteractable);
        Assert.False(Manager.IsListening);
        // The spinner plays alone: it asks for nothing and shows no badge.
        Assert.Equal(asked, ConnectionRequests);
        Assert.False(other.interactableCardUIElements!.isMultiplayerProp!.gameObject.activeSelf);
    }

    [Fact]
    public void The_local_server_switch_connects_to_this_machine_without_asking_the_backend()
    {
        // Set before the feed opens, so it already applies when the card first wants a connection.
        AppData.Instance!.useLocalServer = true;
        var card = FeedScene.CardAt(feed.Open("tokens"), 0);
        using (Log.Capture())
        {
            feed.StepUntilLive(card);
            feed.Hub.StepUntil(() => card.IsConnectedToNetwork, "the card's client starts");
        }

        Assert.Equal(Engine.Net.ConnectionData.Local, Manager.Connection);
        // No backend reply was involved, so the match id is empty and the request count stays at
        // zero.
        Assert.Equal("", card.Interactable!.Environment!.MatchID);
        Assert.Equal(0, ConnectionRequests);
    }

    [Fact]
    public void After_its_client_stops_a_card_asks_again_at_the_first_stop_and_then_at_every_tenth()
    {
        var card = FeedScene.CardAt(feed.Open("tokens"), 0);
        feed.StepUntilLive(card);
        feed.Hub.StepUntil(() => Playing(card), "the card plays");
        int before = ConnectionRequests;

        var askedAfterEachStop = new List<int>();
        for (int stop = 1; stop <= 11; stop++)
        {
            // Tells the card that its client stopped without ending the session, which is why the
            // card can still be playing after eleven calls.
            card.OnClientStopped(false);
            feed.Hub.Step(2);
            feed.Hub.StepUntil(() => !card.IsRequestingConnection, "the card's request to end");
            askedAfterEachStop.Add(ConnectionRequests - before);
        }

        // Stop 1 asks once, stops 2 to 10 ask nothing, and stop 11 asks a second time. The try
        // counter still goes up at every stop.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2], askedAfterEachStop);
        Assert.Equal(11, card.NetworkConnectionTryCounter);
        // Asking again while connected leaves the session as it is.
        Assert.True(Playing(card));
    }

    /// <summary>
    /// The three cases fail at different points: the status of the reply, the address inside a
    /// valid reply, and the parsing of a reply with status 200.
    /// </summary>
    public static TheoryData<string> Failures => ["an error status", "a server on port 0", "a reply that is not JSON"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_connection_that_cannot_be_had_is_asked_for_again_while_the_card_keeps_the_focus_and_no_client_starts(string failure)
    {
        switch (failure)
        {
            case "an error status":
                feed.Backend.Server.Faults.Fail(ConnectionEndpoint, 500);
                break;
            case "a server on port 0":
                feed.Backend.Server.GameServers.Register("samples/tokens", new GameServerEndpoint("127.0.0.1", 0, "", false, "m1"));
                break;
            default:
                feed.Backend.Server.Faults.Set(ConnectionEndpoint, new Fault.Reply(200, "<html>busy</html>", "text/html"));
                break;
        }
        var page = feed.Open("tokens", "spinner");
        var card = FeedScene.CardAt(page, 0);
        using (Log.Capture())
        {
            feed.StepUntilLive(card);
            // A third request means that the card has tried again after at least two failures.
            feed.Hub.StepUntil(() => ConnectionRequests >= 3, "the card to ask again after each failure");
            feed.Next(page);
            // A request may still be under way at the moment of the swipe, so the count is taken
            // only after it has ended.
            feed.Hub.StepUntil(() => !card.IsRequestingConnection, "the card to stop asking once it lost the focus");
        }
        int afterSwipe = ConnectionRequests;
        // Lets any retry that was already scheduled come due; an unchanged count then proves that
        // the loss of focus ended the retries.
        using (Log.Capture()) feed.Hub.Host.Advance(RetryPauseLongEnough);

        Assert.Equal(afterSwipe, ConnectionRequests);
        Assert.False(card.IsRequestingConnection);
        Assert.Null(KorvaneNetworkManager.ConnectedInteractable);
    }

    // Longer than any pause between two requests, so that a request still due has been made.
    const double RetryPauseLongEnough = Korvane.Multiplayer.RetryPause.LongestPause + 1;
}
