using System.Globalization;

namespace Korvane;

/// <summary>
/// The next version with the same digit layout: each dot-separated part keeps its number of digits and
/// carries move left as in decimal addition (1.0.9 gives 1.1.0, 9.9 gives 10.0).
/// </summary>
static class VersionIncrement
{
    public static string Next(string version)
    {
        ArgumentNullException.ThrowIfNull(version);

        // The leading "1" keeps leading zeros of the first part and takes a carry out of it.
        var parts = ("1" + version).Split('.');
        var digits = string.Concat(parts);
        var next = checked(int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) + 1)
            .ToString(CultureInfo.InvariantCulture);

        // Cut the number back into parts of the old lengths; a longer number gives its extra digits to the first part.
        int position = next.Length - digits.Length + parts[0].Length;
        var rebuilt = new List<string>(parts.Length) { next[..position] };
        foreach (var part in parts.Skip(1))
        {
            rebuilt.Add(next.Substring(position, part.Length));
            position += part.Length;
        }
        var joined = string.Join('.', rebuilt);

        int lead = joined[0] - '0';
        return lead < 2 ? joined[1..] : (lead - 1).ToString(CultureInfo.InvariantCulture) + joined[1..];
    }
}
