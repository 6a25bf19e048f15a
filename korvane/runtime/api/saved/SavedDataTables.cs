using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Json;
using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// Lua tables to saved maps and back. A table is saved as a map of its keys' text forms; a map comes back
/// with integer keys when every key is the text of an integer, so array-like tables survive a round trip.
/// </summary>
internal static class SavedDataTables
{
    /// <summary>Values one saved table may hold in all; far beyond any score table, well short of a frozen app.</summary>
    public const int MaxValues = 100_000;

    // Walks the table depth first without recursion, keeping the tables between the root and the
    // current one: meeting one of them again means the table contains itself. A table already walked
    // in full is not walked again, so shared sub-tables cost once.
    const string ContainsItselfSource = """
        local next, type = next, type
        return function(root)
          local path, onPath, walked, cursor = {root}, {[root] = true}, {}, {}
          local depth = 1
          while depth > 0 do
            local t = path[depth]
            local k, v = next(t, cursor[depth])
            if k == nil then
              onPath[t], walked[t], path[depth], cursor[depth] = nil, true, nil, nil
              depth = depth - 1
            else
              cursor[depth] = k
              if type(v) == "table" and not walked[v] then
                if onPath[v] then return true end
                depth = depth + 1
                path[depth], onPath[v] = v, true
              end
            end
          end
          return false
        end
        """;

    static readonly ConditionalWeakTable<LuaState, LuaFunction> detectors = new();

    /// <summary>
    /// The table as a map, keys as text, nested tables as nested maps. A table that contains itself, one
    /// nested deeper than JSON can hold, one too large, or one holding a number JSON cannot write is
    /// refused with an error that says why, before anything is stored.
    /// </summary>
    public static Dictionary<string, object?> LuaTableToDictionary(LuaTable table, LuaState state)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(state);
        if (ContainsItself(table, state))
            throw new ArgumentException("a table that contains itself cannot be saved");
        int values = 0;
        return Convert(table, 1, ref values);
    }

    static bool ContainsItself(LuaTable table, LuaState state)
    {
        var detector = detectors.GetValue(state, static s => (LuaFunction)s.DoString(ContainsItselfSource, "=saved data")[0]!);
        return detector.CallWithResults(table) is [true, ..];
    }

    static Dictionary<string, object?> Convert(LuaTable table, int depth, ref int values)
    {
        if (depth > JsonValue.MaxDepth)
            throw new ArgumentException($"a table nested deeper than {JsonValue.MaxDepth} levels cannot be saved");
        var map = new Dictionary<string, object?>();
        foreach (var (key, value) in table.ToDictionary())
        {
            if (++values > MaxValues)
                throw new ArgumentException($"a table of more than {MaxValues} values cannot be saved");
            map[KeyText(key)] = value is LuaTable nested ? ConvertOwned(nested, depth + 1, ref values) : CheckSavable(value);
            if (key is LuaTable keyTable) keyTable.Dispose();
        }
        return map;
    }

    static Dictionary<string, object?> ConvertOwned(LuaTable nested, int depth, ref int values)
    {
        using (nested) return Convert(nested, depth, ref values);
    }

    /// <summary>A value JSON can hold, or an error naming it: no later write may fail on what was accepted now.</summary>
    public static object? CheckSavable(object? value)
    {
        if (value is double number && !double.IsFinite(number))
            throw new ArgumentException($"the number {KorvaneLogger.TextOf(number)} cannot be saved");
        return value;
    }

    static string KeyText(object key) => key switch
    {
        bool flag => flag ? "True" : "False",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    /// <summary>
    /// The map as a new table of <paramref name="state"/>. Integer keys are used only when every key is the
    /// plain decimal text of an integer ("1", "-2"): texts such as "01" or " 1" would otherwise come back
    /// as the same key as "1" and all but one of their values would be lost.
    /// </summary>
    public static LuaTable StringDictToLuaTable(IReadOnlyDictionary<string, object?> map, LuaState state)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(state);
        bool integerKeys = map.Keys.All(IsIntegerText);
        var table = state.NewTable();
        foreach (var (key, value) in map)
        {
            object luaKey = integerKeys ? long.Parse(key, CultureInfo.InvariantCulture) : key;
            if (value is IReadOnlyDictionary<string, object?> nested)
            {
                using var inner = StringDictToLuaTable(nested, state);
                table.RawSet(luaKey, inner);
            }
            else
            {
                table.RawSet(luaKey, value);
            }
        }
        return table;
    }

    static bool IsIntegerText(string key) =>
        long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number)
        && number.ToString(CultureInfo.InvariantCulture) == key;
}
