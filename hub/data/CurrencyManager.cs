using static KorvaneHub.Utility.Analytics;

namespace KorvaneHub.Data;

/// <summary>
/// Where the hub adds and spends its currencies. Each movement that names its source is reported to
/// analytics: an addition as a resource source, a spend as a sink, whether or not the spend succeeded.
/// </summary>
public static class CurrencyManager
{
    public static int Randoms => UserData.Randoms;

    public static int Coins => UserData.Coins;

    public static int Tickets => UserData.Tickets;

    public static void AddRandoms(int value, string source, ResourceItemTypes sourceType) =>
        Add(UserData.AddRandoms, ResourceCurrencies.Random, value, source, sourceType);

    public static void AddCoins(int value, string source, ResourceItemTypes sourceType) =>
        Add(UserData.AddCoins, ResourceCurrencies.Coin, value, source, sourceType);

    public static void AddTickets(int value, string source, ResourceItemTypes sourceType) =>
        Add(UserData.AddTickets, ResourceCurrencies.Ticket, value, source, sourceType);

    public static bool SpendRandoms(int value, string source) => Spend(UserData.SpendRandoms, ResourceCurrencies.Random, value, source);

    public static bool SpendCoins(int value, string source) => Spend(UserData.SpendCoins, ResourceCurrencies.Coin, value, source);

    public static bool SpendTickets(int value, string source) => Spend(UserData.SpendTickets, ResourceCurrencies.Ticket, value, source);

    static void Add(Action<int> add, ResourceCurrencies currency, int value, string source, ResourceItemTypes sourceType)
    {
        add(value);
        if (!string.IsNullOrEmpty(source)) ResourceClaim(currency, value, sourceType, source);
    }

    static bool Spend(Func<int, bool> spend, ResourceCurrencies currency, int value, string source)
    {
        bool spent = spend(value);
        if (!string.IsNullOrEmpty(source)) ResourceSpent(currency, value, ResourceItemTypes.None, source);
        return spent;
    }
}
