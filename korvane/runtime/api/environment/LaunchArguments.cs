using System.Globalization;
using Korvane.Runtime;

namespace Korvane.API;

/// <summary>The query values of the link that launched the app, read once.</summary>
internal sealed class LaunchArguments
{
    Dictionary<string, string>? parsed;

    /// <summary>
    /// The value <paramref name="argName"/>: a number when it reads as one, else a boolean when it reads as
    /// one, else the text; <paramref name="defaultValue"/> when the app was not launched by a link or the
    /// link lacks the key.
    /// </summary>
    public object? Get(string argName, object? defaultValue)
    {
        if (parsed is null)
        {
            if (string.IsNullOrEmpty(LaunchLink.Url)) return defaultValue;
            parsed = DeeplinkParser.ParseDeepLink(LaunchLink.Url);
        }
        if (!parsed.TryGetValue(argName, out var text)) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number)) return number;
        if (bool.TryParse(text.Trim(), out bool flag)) return flag;
        return text;
    }
}
