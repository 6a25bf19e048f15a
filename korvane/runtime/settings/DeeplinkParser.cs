namespace Korvane.Runtime;

/// <summary>Splits the query of a deep link into names and values.</summary>
public static class DeeplinkParser
{
    /// <summary>
    /// The name=value pairs between the first "?" and the next one (text after a second "?" is dropped).
    /// A later pair replaces an earlier one of the same name; a piece without exactly one "=" is skipped.
    /// Nothing is unescaped or trimmed. A link without a query gives an empty map.
    /// </summary>
    public static Dictionary<string, string> ParseDeepLink(string? url)
    {
        var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
        var pieces = (url ?? "").Split('?');
        if (pieces.Length < 2)
            return arguments;
        foreach (var pair in pieces[1].Split('&'))
        {
            var nameAndValue = pair.Split('=');
            if (nameAndValue.Length == 2)
                arguments[nameAndValue[0]] = nameAndValue[1];
        }
        return arguments;
    }
}
