/*
 * Two mirrored dictionaries hold the same pairs in opposite directions, so lookups from either
 * side are hashed rather than scanned. Every change must reach both, and nothing here locks them.
 */
namespace KorvaneHub.Utility;

/// <summary>A map searchable from both sides: each key has exactly one value and each value exactly one key.</summary>
public sealed class BiDictionary<TKey, TValue> where TKey : notnull where TValue : notnull
{
    readonly Dictionary<TKey, TValue> keyToValue = [];
    readonly Dictionary<TValue, TKey> valueToKey = [];

    public int Count => keyToValue.Count;

    public void Add(TKey key, TValue value)
    {
        // Both sides are checked before either is written, so a refused pair leaves the two
        // dictionaries in step.
        if (keyToValue.ContainsKey(key)) throw new ArgumentException("Duplicate key.", nameof(key));
        if (valueToKey.ContainsKey(value)) throw new ArgumentException("Duplicate value.", nameof(value));
        keyToValue.Add(key, value);
        valueToKey.Add(value, key);
    }

    public bool TryAdd(TKey key, TValue value)
    {
        // One clash is enough to refuse: with (1, "a") stored, both (1, "b") and (2, "a") return
        // false and change nothing.
        if (keyToValue.ContainsKey(key) || valueToKey.ContainsKey(value)) return false;
        keyToValue.Add(key, value);
        valueToKey.Add(value, key);
        return true;
    }

    /// <summary>
    /// On a miss the out value is the type's default, possibly null, so test the result first.
    /// </summary>
    public bool TryGetValueFromKey(TKey key, out TValue value) => keyToValue.TryGetValue(key, out value!);

    public bool TryGetKeyFromValue(TValue value, out TKey key) => valueToKey.TryGetValue(value, out key!);

    public bool ContainsKey(TKey key) => keyToValue.ContainsKey(key);

    public bool ContainsValue(TValue value) => valueToKey.ContainsKey(value);

    public void RemoveByKey(TKey key)
    {
        // The removed entry supplies the value that locates its mirror; an absent key changes
        // nothing.
        if (keyToValue.Remove(key, out var value)) valueToKey.Remove(value);
    }

    public void RemoveByValue(TValue value)
    {
        if (valueToKey.Remove(value, out var key)) keyToValue.Remove(key);
    }

    /// <exception cref="KeyNotFoundException">No entry has that key.</exception>
    public TValue GetValue(TKey key) => keyToValue[key];

    /// <exception cref="KeyNotFoundException">No entry has that value.</exception>
    public TKey GetKey(TValue value) => valueToKey[value];

    public void Clear()
    {
        keyToValue.Clear();
        valueToKey.Clear();
    }
}
