namespace Korvane.Utilities;

/// <summary>
/// The bus key of an enumeration value: the text of its name, or its decimal digits when it has none.
/// The names are looked up once per enumeration, so raising an event by value every frame allocates nothing.
/// </summary>
static class EventKey<TEnum> where TEnum : struct, Enum
{
    static readonly Dictionary<TEnum, string> names = Enum.GetValues<TEnum>()
        .Distinct()
        .ToDictionary(value => value, value => value.ToString());

    public static string Of(TEnum value) => names.TryGetValue(value, out var name) ? name : value.ToString();
}
