namespace Korvane.API;

/// <summary>What a request button's item costs: a ticket or a rewarded advert, or coins.</summary>
public enum RequestCurrency
{
    Ad = 0,
    Gems = 1,
}
