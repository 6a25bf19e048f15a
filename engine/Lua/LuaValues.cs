/*
 * Moves values between C# and the Lua stack. Pushing picks a Lua form from the runtime type:
 * primitives, strings and enums go by value, references and delegates made from Lua functions go
 * back as what they hold, unregistered collections are copied into new tables, and other objects
 * become userdata through the state's type tables. The collection paths call back into the same
 * push for their elements, so nested data converts recursively. Reading is not an exact inverse: a
 * table comes back as a LuaTable, not as the collection it was copied from.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Values whose type is known only at run time: nil, booleans, integers (long), floats (double),
/// strings, tables, functions and bridged objects.
/// </summary>
internal static unsafe class LuaValues
{
    /// <summary>Pushes a value of a type known when the caller was compiled; primitives are not boxed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState state, IntPtr L, T value)
    {
        // For a value type T the JIT settles these tests and keeps one branch, and Unsafe.As
        // reinterprets the value without boxing. Other value types, such as short or an enum, box
        // on the way to PushObject.
        if (typeof(T) == typeof(float))
            LuaApi.lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double))
            LuaApi.lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int))
            LuaApi.lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long))
            LuaApi.lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool))
            LuaApi.lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else
            PushObject(state, L, value);
    }

    public static void PushObject(LuaState state, IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(L);
                return;
            case string text:
                LuaStrings.Push(L, text);
                return;
            case bool flag:
                LuaApi.lua_pushboolean(L, flag ? 1 : 0);
                return;
            case int or long or short or sbyte or byte or ushort or uint:
                LuaApi.lua_pushinteger(L, Convert.ToInt64(value));
                return;
            // Values above long.MaxValue wrap: ulong.MaxValue reaches Lua as -1 and reads back as
            // the long -1.
            case ulong whole:
                LuaApi.lua_pushinteger(L, unchecked((long)whole));
                return;
            case float or double:
                LuaApi.lua_pushnumber(L, Convert.ToDouble(value));
                return;
            case Enum named:
                LuaApi.lua_pushinteger(L, EnumNumber(named));
                return;
            case LuaReference reference:
                PushReference(state, L, reference);
                return;
            // When the function is no longer alive the guard fails, and the delegate continues
            // below like any other object.
            case Delegate made when state.DelegateOrigins.TryGetValue(made, out var function) && function.IsAlive:
                function.Push(L);
                return;
        }
        // Registration is tested before the collection interfaces, so a registered list type stays
        // an object while an unregistered array or List is copied. A boxed struct has no lasting
        // identity, so value types do not share userdata between pushes.
        var type = value.GetType();
        var exposed = state.Registry.FindFor(type);
        if (exposed is { Shape: LuaTypeShape.InlineValue })
            exposed.PushBoxed!(state, L, value);
        else if (exposed is null && value is IDictionary map)
            PushDictionary(state, L, map);
        else if (exposed is null && value is IList list)
            PushList(state, L, list);
        else
            state.Types.PushHandle(L, value, exposed, shareIdentity: !type.IsValueType);
    }

    static void PushReference(LuaState state, IntPtr L, LuaReference reference)
    {
        // This check precedes the liveness test, so a dead reference from another state throws
        // too, while a dead one from this state becomes nil.
        if (!ReferenceEquals(reference.State, state))
            throw new ArgumentException("A Lua reference cannot cross into another state.");
        if (reference.IsAlive)
            reference.Push(L);
        else
            LuaApi.lua_pushnil(L);
    }

    static void PushList(LuaState state, IntPtr L, IList list)
    {
        LuaApi.lua_createtable(L, list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            // Index 0 lands at key 1. A null element stores nil and leaves a hole, so the table's
            // raw length may then differ from list.Count.
            PushObject(state, L, list[i]);
            LuaApi.lua_rawseti(L, -2, i + 1);
        }
    }

    static void PushDictionary(LuaState state, IntPtr L, IDictionary map)
    {
        LuaApi.lua_createtable(L, 0, map.Count);
        foreach (DictionaryEntry entry in map)
        {
            // Keys are compared after conversion, so 1 and 1L both become integer 1 and the later
            // entry wins. A null value stores nil, which leaves the key absent.
            PushObject(state, L, entry.Key);
            if (IsInvalidKey(L, -1))
            {
                // Drops the rejected key so the table is back on top for the next entry.
                LuaApi.Pop(L, 1);
                continue;
            }
            PushObject(state, L, entry.Value);
            LuaApi.lua_rawset(L, -3);
        }
    }

    /// <summary>Nil and NaN cannot be table keys; a raw set with one would raise.</summary>
    public static bool IsInvalidKey(IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type == LuaType.Nil)
            return true;
        if (type != LuaType.Number || LuaApi.lua_isinteger(L, index) != 0)
            return false;
        return double.IsNaN(LuaApi.lua_tonumberx(L, index, null));
    }

    /// <summary>
    /// Convert.ToInt64 would throw for a ulong-backed enum above long.MaxValue, so those wrap as
    /// plain ulong values do.
    /// </summary>
    public static long EnumNumber(Enum value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value))
            : Convert.ToInt64(value);

    public static object? Read(LuaState state, IntPtr L, int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case LuaType.Boolean:
                return LuaApi.lua_toboolean(L, index) != 0;
            case LuaType.Number:
                return LuaApi.lua_isinteger(L, index) != 0
                    ? (object)LuaApi.lua_tointegerx(L, index, null)
                    : (object)LuaApi.lua_tonumberx(L, index, null);
            case LuaType.String:
                return LuaStrings.Read(L, index);
            case LuaType.Table:
                // The constructor receives no index, so it gets a copy on top. LuaTable.ToList
                // pops just one value after each read, so the copy must be gone by then.
                LuaApi.lua_pushvalue(L, index);
                return new LuaTable(state, L);
            case LuaType.Function:
                return state.Functions.Get(L, index);
            case LuaType.UserData:
                var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, index);
                // A TypeId of zero or more indexes the registered types, and the value's bytes
                // follow the header; ByHandle is -1 and leads to the handle lookup.
                return header->TypeId >= 0
                    ? state.Registry.Types[header->TypeId].BoxInline!((IntPtr)((byte*)header + LuaUserdataHeader.PayloadOffset))
                    : state.Handles[header->Handle];
            // Threads and light userdata also end here, so callers cannot tell them from nil.
            default:
                return null;
        }
    }

    public static object?[] ReadRange(LuaState state, IntPtr L, int first, int last)
    {
        // Both ends are inclusive: 2 to 4 gives three values, and 2 to 1 gives none.
        if (last < first)
            return [];
        var values = new object?[last - first + 1];
        for (int i = first; i <= last; i++)
            values[i - first] = Read(state, L, i);
        return values;
    }
}
