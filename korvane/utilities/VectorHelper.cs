using System.Globalization;
using Engine;

namespace Korvane.Utilities;

/// <summary>Reads vectors written as "(x, y, z)" or "(x, y)"; the parentheses are optional. Never throws.</summary>
public static class VectorHelper
{
    public static bool TryParse(string? text, out Vector3 vector)
    {
        vector = default;
        Span<float> components = stackalloc float[3];
        if (!TryParseComponents(text, components))
            return false;
        vector = new Vector3(components[0], components[1], components[2]);
        return true;
    }

    public static bool TryParse(string? text, out Vector2 vector)
    {
        vector = default;
        Span<float> components = stackalloc float[2];
        if (!TryParseComponents(text, components))
            return false;
        vector = new Vector2(components[0], components[1]);
        return true;
    }

    // Only parentheses are stripped from the ends, not white space; each number may carry white space of its own.
    static bool TryParseComponents(string? text, Span<float> components)
    {
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var pieces = text.Trim('(', ')').Split(',');
        if (pieces.Length != components.Length)
            return false;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out components[i]))
                return false;
        }
        return true;
    }
}
