using Engine;
using Engine.Lua;

namespace Korvane.API;

/// <summary>Lists handed to and taken from scripts as tables keyed from 1.</summary>
internal static class ScriptLists
{
    public static LuaTable ToTable<T>(KorvaneObject owner, IEnumerable<T> items)
    {
        var table = owner.StateOf().NewTable();
        long index = 1;
        foreach (var item in items) table.RawSet(index++, item);
        return table;
    }

    /// <summary>The vector2 values under integer keys, in the table's traversal order; other entries are skipped.</summary>
    public static List<Vector2> Vector2s(LuaTable table) =>
        [.. table.ToDictionary().Where(e => IsInteger(e.Key)).Select(e => e.Value).OfType<Vector2>()];

    static bool IsInteger(object key) => key switch
    {
        long or int => true,
        double d => d == Math.Floor(d),
        _ => false,
    };
}
