/*
 * Checks the three balances, randoms, coins and tickets, as CurrencyManager changes them and
 * UserData reports them. The constructor listens to all three change events and initialises the
 * analytics sink, so a test can compare the balance, the events raised and the movements recorded.
 * Each test starts from a new host and therefore from the balances of a new installation.
 */
using Engine.Services;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using static KorvaneHub.Utility.Analytics;

namespace KorvaneHub.Tests.Data;

public sealed class BalanceTests : IDisposable
{
    readonly HubHost hub = new();
    readonly List<(string Event, object? Payload)> heard = [];

    public BalanceTests()
    {
        foreach (var name in new[] { "RandomsChanged", "CoinsChanged", "TicketsChanged" })
            Events.AddEvent(name, payload => heard.Add((name, payload)));
        hub.Sink.Initialize();
    }

    public void Dispose() => hub.Dispose();

    [Fact]
    public void A_new_installation_has_practically_unlimited_randoms_and_nothing_else()
    {
        // The starting number of randoms is int.MaxValue less 100, which leaves little room before
        // an addition would overflow.
        Assert.Equal((2147483547, 0, 0, false), (UserData.Randoms, UserData.Coins, UserData.Tickets, UserData.HasTicket));
    }

    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 6, false, 5)]
    [InlineData(5, -3, false, 5)]
    [InlineData(0, 0, true, 0)]
    public void A_spend_succeeds_only_when_the_balance_covers_a_price_that_is_not_negative(int coins, int price, bool spent, int left)
    {
        if (coins > 0) CurrencyManager.AddCoins(coins, "", ResourceItemTypes.None);
        // Adding the starting coins raised an event of its own, which must not count towards the
        // spend.
        heard.Clear();

        Assert.Equal(spent, CurrencyManager.SpendCoins(price, ""));

        Assert.Equal(left, UserData.Coins);
        // A refused spend raises nothing. Spending 0 from a balance of 0 succeeds and still raises
        // the event, with the balance unchanged.
        Assert.Equal(spent ? [("CoinsChanged", (object?)left)] : [], heard);
    }

    [Fact]
    public void Every_change_raises_one_event_with_the_new_balance()
    {
        CurrencyManager.AddTickets(2, "", ResourceItemTypes.None);
        CurrencyManager.SpendTickets(1, "");
        CurrencyManager.SpendRandoms(1, "Scrolling");

        Assert.Equal([("TicketsChanged", (object?)2), ("TicketsChanged", 1), ("RandomsChanged", 2147483546)], heard);
    }

    [Fact]
    public void A_refill_while_randoms_remain_stops_at_the_largest_balance_instead_of_wrapping()
    {
        CurrencyManager.SpendRandoms(1, "Scrolling");

        // After the spend the balance is 2147483546; adding 2147483547 would make 4294967093, far
        // beyond an int, so it is held at 2147483647.
        CurrencyManager.AddRandoms(UserData.DefaultRandomsCount, "RandomButton", ResourceItemTypes.iAP);

        Assert.Equal(int.MaxValue, UserData.Randoms);
    }

    [Fact]
    public void A_negative_addition_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CurrencyManager.AddCoins(-5, "x", ResourceItemTypes.None));
        // The exception has to come before the balance is touched.
        Assert.Equal(0, UserData.Coins);
    }

    [Fact]
    public void Movements_that_name_a_source_reach_analytics_even_a_refused_spend()
    {
        CurrencyManager.SpendTickets(1, "");
        // The ticket balance is 0, so this spend is refused, but it names a source and is still
        // recorded with the price asked.
        CurrencyManager.SpendTickets(1, "shop_addrandoms");
        // The recorded amount is the full 2147483547 that was requested, although the capped
        // balance can rise by only 100.
        CurrencyManager.AddRandoms(UserData.DefaultRandomsCount, "NewSwipes", ResourceItemTypes.RewardedAds);
        CurrencyManager.AddCoins(3, "", ResourceItemTypes.iAP);

        Assert.Equal<AnalyticsEvent>([
            new ResourceEvent(ResourceFlow.Sink, "Ticket", 1, "None", "shop_addrandoms"),
            new ResourceEvent(ResourceFlow.Source, "Random", 2147483547, "RewardedAds", "NewSwipes"),
        ], hub.Sink.Recorded);
    }
}
