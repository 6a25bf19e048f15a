namespace Korvane;

/// <summary>Numbers tags in the order they are first compared; the numbering only grows.</summary>
internal sealed class TagNumbers
{
    readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    /// <summary>Whether two non-empty tags are the same; each new tag gets the next number, the first one first.</summary>
    public bool Same(string? tag1, string? tag2)
    {
        if (string.IsNullOrEmpty(tag1) || string.IsNullOrEmpty(tag2)) return false;
        return NumberOf(tag1) == NumberOf(tag2);
    }

    int NumberOf(string tag)
    {
        if (!numbers.TryGetValue(tag, out int number)) numbers.Add(tag, number = numbers.Count);
        return number;
    }
}
