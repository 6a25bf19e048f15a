/*
 * Reads both balances on every enable, after subscribing, so the labels catch up with changes made
 * while the bar was hidden; later updates come from the event payloads.
 */
using System.Globalization;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The coin and ticket counters: the balances when shown, then every change the bus announces.</summary>
public sealed class TopBar : ScriptBase
{
    public Text? coinsText;
    public Text? ticketsText;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.CoinsChanged, CoinsChanged);
        AddEvent(PlatformEvents.TicketsChanged, TicketsChanged);
        Show(coinsText, UserData.Coins);
        Show(ticketsText, UserData.Tickets);
    }

    void CoinsChanged(object? balance)
    {
        // A payload that is null or not an int leaves the label as it was.
        if (balance is int coins) Show(coinsText, coins);
    }

    void TicketsChanged(object? balance)
    {
        if (balance is int tickets) Show(ticketsText, tickets);
    }

    static void Show(Text? label, int balance)
    {
        // Plain digits without grouping: 12500 is shown as 12500.
        if (label is not null) label.text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
