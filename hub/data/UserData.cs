using Engine;
using Engine.Storage;
using Korvane.Utilities;

namespace KorvaneHub.Data;

/// <summary>
/// The user's balances of the three in-app currencies and the count of posts played, in the preferences;
/// the user's id and name for this run only. Every change of a balance is announced on the bus with the
/// new balance. Nothing is cached or flushed here.
/// </summary>
public static class UserData
{
    /// <summary>What a new installation starts with and what a refill grants: practically unlimited.</summary>
    public const int DefaultRandomsCount = int.MaxValue - 100;

    const string RandomsKey = "Randoms", CoinsKey = "Coins", TicketsKey = "Tickets", RandomPlayCountKey = "RandomPlayCount";

    public static int Id { get; set; }

    public static string? Name { get; set; }

    static UserData() => ProcessState.Register(typeof(UserData), () => (Id, Name) = (0, null));

    /// <summary>Posts played that cost a Random.</summary>
    public static int RandomPlayCount
    {
        get => Prefs.GetInt(RandomPlayCountKey, 0);
        set => Prefs.SetInt(RandomPlayCountKey, value);
    }

    public static int Randoms
    {
        get => Prefs.GetInt(RandomsKey, DefaultRandomsCount);
        private set => Store(RandomsKey, PlatformEvents.RandomsChanged, value);
    }

    public static int Coins
    {
        get => Prefs.GetInt(CoinsKey, 0);
        private set => Store(CoinsKey, PlatformEvents.CoinsChanged, value);
    }

    public static int Tickets
    {
        get => Prefs.GetInt(TicketsKey, 0);
        private set => Store(TicketsKey, PlatformEvents.TicketsChanged, value);
    }

    public static bool HasTicket => Tickets > 0;

    public static void AddRandoms(int value) => Randoms = Added(Randoms, value);

    public static void AddCoins(int value) => Coins = Added(Coins, value);

    public static void AddTickets(int value) => Tickets = Added(Tickets, value);

    public static bool SpendRandoms(int value) => Spend(Randoms, value, remaining => Randoms = remaining);

    public static bool SpendCoins(int value) => Spend(Coins, value, remaining => Coins = remaining);

    public static bool SpendTickets(int value) => Spend(Tickets, value, remaining => Tickets = remaining);

    static void Store(string key, PlatformEvents changed, int value)
    {
        Prefs.SetInt(key, value);
        Events.InvokeEvent(changed, value);
    }

    // A refill can be taken while Randoms remain, so a sum beyond the largest balance stops there instead
    // of wrapping round to a negative one. A negative amount is not an addition.
    static int Added(int balance, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        return (int)Math.Min(int.MaxValue, (long)balance + value);
    }

    // A negative price (an interactable's script sets it) would otherwise pay the user; it is refused like
    // a price above the balance.
    static bool Spend(int balance, int value, Action<int> store)
    {
        if (value < 0 || balance - (long)value < 0) return false;
        store(balance - value);
        return true;
    }
}
