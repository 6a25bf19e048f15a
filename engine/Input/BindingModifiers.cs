/*
 * Turns the interaction and processor text of a binding into at most one hold and one stick dead
 * zone. Both readers go through Entries, which cuts the text into names with raw parameter
 * strings, and then convert the parameters they know with Number. Malformed text ends in a
 * FormatException that starts with the caller's location string. No state is kept between calls.
 */
using System.Globalization;

namespace Engine.Input;

/// <summary>A hold: started at the press point, performed once held for <see cref="Duration"/> seconds, canceled when let go.</summary>
readonly record struct HoldInteraction(float Duration, float PressPoint);

/// <summary>A radial dead zone for sticks: lengths below <see cref="Min"/> read as rest, the rest is rescaled up to <see cref="Max"/>.</summary>
readonly record struct StickDeadzone(float Min, float Max)
{
    public const float DefaultMin = 0.125f;
    public const float DefaultMax = 0.925f;

    public Vector2 Apply(Vector2 value)
    {
        float length = value.magnitude;
        if (length < Min || length == 0f) return Vector2.zero;
        // With the defaults a length of 0.525 gives (0.525 - 0.125) / 0.8 = 0.5, and lengths past
        // Max give 1. When Max is not above Min the division is skipped, so a length that reaches
        // Min counts as full deflection.
        float scaled = Max > Min ? (MathF.Min(length, Max) - Min) / (Max - Min) : 1f;
        return value / length * scaled;
    }
}

/// <summary>
/// Reads the interaction and processor lists of a binding, such as "Hold(duration=0.1,pressPoint=0.2)" and
/// "StickDeadzone(min=0.5)". Entries are separated by "," or ";" outside the parentheses. The hosts feed
/// these two kinds only, so any other name is refused rather than silently ignored.
/// </summary>
static class BindingModifiers
{
    /// <summary>
    /// InputAction also uses this as the press point of plain buttons and derives its release point
    /// from it (0.5 * 0.75 = 0.375), so a change here moves both.
    /// </summary>
    public const float DefaultPressPoint = 0.5f;
    const float DefaultHoldDuration = 0.4f;

    public static HoldInteraction? ReadInteractions(string text, string where)
    {
        HoldInteraction? hold = null;
        foreach (var (name, parameters) in Entries(text, where))
        {
            if (name != "Hold") throw new FormatException($"{where}: unknown interaction \"{name}\"");
            // A later Hold replaces an earlier one; without entries the result stays null.
            hold = new HoldInteraction(
                Number(parameters, "duration", DefaultHoldDuration, where),
                Number(parameters, "pressPoint", DefaultPressPoint, where));
        }
        return hold;
    }

    public static StickDeadzone? ReadProcessors(string text, string where)
    {
        StickDeadzone? deadzone = null;
        foreach (var (name, parameters) in Entries(text, where))
        {
            if (name != "StickDeadzone") throw new FormatException($"{where}: unknown processor \"{name}\"");
            deadzone = new StickDeadzone(
                Number(parameters, "min", StickDeadzone.DefaultMin, where),
                Number(parameters, "max", StickDeadzone.DefaultMax, where));
        }
        return deadzone;
    }

    static List<(string Name, Dictionary<string, string> Parameters)> Entries(string text, string where)
    {
        var entries = new List<(string, Dictionary<string, string>)>();
        int at = 0;
        while (at < (text ??= "").Length)
        {
            int open = text.IndexOf('(', at);
            int separator = text.IndexOfAny([',', ';'], at);
            // A separator ahead of the next parenthesis ends a bare name: in
            // "Hold,StickDeadzone(min=0.5)" the comma at 4 comes before the parenthesis at 18, so
            // Hold is added without parameters.
            if (separator >= 0 && (open < 0 || separator < open))
            {
                AddEntry(entries, text[at..separator], "", where);
                at = separator + 1;
                continue;
            }
            if (open < 0)
            {
                AddEntry(entries, text[at..], "", where);
                break;
            }
            int close = text.IndexOf(')', open);
            if (close < 0) throw new FormatException($"{where}: \"{text}\" has an unclosed parenthesis");
            AddEntry(entries, text[at..open], text[(open + 1)..close], where);
            at = close + 1;
            if (at < text.Length && text[at] is ',' or ';') at++;
        }
        return entries;
    }

    static void AddEntry(List<(string, Dictionary<string, string>)> entries, string name, string parameterText, string where)
    {
        name = name.Trim();
        // Blank pieces, as left by doubled separators or a space after a closing parenthesis, are
        // dropped here.
        if (name.Length == 0) return;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in parameterText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = pair.IndexOf('=');
            if (equals <= 0) throw new FormatException($"{where}: parameter \"{pair}\" of {name} is not name=value");
            // A repeated parameter keeps its last value.
            parameters[pair[..equals].Trim()] = pair[(equals + 1)..].Trim();
        }
        entries.Add((name, parameters));
    }

    static float Number(Dictionary<string, string> parameters, string name, float fallback, string where)
    {
        if (!parameters.TryGetValue(name, out var text)) return fallback;
        // The invariant culture keeps "0.5" readable where the decimal mark is a comma. An empty
        // value, NaN or infinity throws; the fallback serves only absent parameters.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"{where}: {name}={text} is not a number");
    }
}
