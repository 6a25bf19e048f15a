/*
 * Converts values on the Lua stack into the .NET types that members expect, and writes changed
 * value types back. Bridged values are userdata that start with a LuaUserdataHeader: inline ones
 * carry their bytes after it under their type id, the others hold a handle into state.Handles. The
 * list, map, params and nullable readers take a LuaReader for their elements, so readers nest. A
 * mismatch goes through Bad or a similar throw, naming the stack index, what was expected and what
 * was found.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>Reads one element of a table or one argument, as the type a member expects.</summary>
internal delegate T LuaReader<T>(LuaState state, IntPtr L, int index);

/// <summary>
/// Reads arguments for the compiled invokers. A value of the wrong kind throws
/// <see cref="LuaArgumentException"/>, which the entry turns into a "bad argument" error.
/// </summary>
internal static unsafe class LuaArgs
{
    /// <summary>
    /// None is -1 and Nil is 0, so one comparison covers both an argument left out and an explicit
    /// nil.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAbsent(IntPtr L, int index) => LuaApi.lua_type(L, index) <= LuaType.Nil;

    /// <summary>
    /// Strict, unlike Lua's own truth test: nil, 0 or a string is refused rather than read as true
    /// or false.
    /// </summary>
    public static bool ReadBoolean(LuaState state, IntPtr L, int index)
    {
        if (LuaApi.lua_type(L, index) != LuaType.Boolean)
            throw Bad(state, L, index, "boolean");
        return LuaApi.lua_toboolean(L, index) != 0;
    }

    /// <summary>A number, or a string that reads as one, as Lua's own functions take them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadNumber(LuaState state, IntPtr L, int index)
    {
        int isNumber;
        double value = LuaApi.lua_tonumberx(L, index, &isNumber);
        if (isNumber == 0)
            throw Bad(state, L, index, "number");
        return value;
    }

    /// <summary>
    /// Both bounds are inclusive. With 0 and 255, the value 256 is reported as "integer from 0 to
    /// 255 expected, got 256".
    /// </summary>
    public static long ReadInteger(LuaState state, IntPtr L, int index, long min, long max)
    {
        long value = ReadWhole(state, L, index);
        if (value < min || value > max)
            throw new LuaArgumentException(index, $"integer from {min} to {max}", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    /// <summary>A 64-bit unsigned number crosses as the Lua integer of the same bits.</summary>
    public static ulong ReadUInt64(LuaState state, IntPtr L, int index) => unchecked((ulong)ReadWhole(state, L, index));

    /// <summary>
    /// Strings are refused here even if they read as numbers, unlike in ReadNumber. A float with a
    /// whole value passes: 3.0 gives 3, while 3.5 throws.
    /// </summary>
    static long ReadWhole(LuaState state, IntPtr L, int index)
    {
        if (LuaApi.lua_type(L, index) == LuaType.Number)
        {
            int isInteger;
            long value = LuaApi.lua_tointegerx(L, index, &isInteger);
            if (isInteger != 0)
                return value;
            throw new LuaArgumentException(index, "integer", "number with a fraction");
        }
        throw Bad(state, L, index, "integer");
    }

    public static string? ReadString(LuaState state, IntPtr L, int index)
    {
        if (IsAbsent(L, index))
            return null;
        return LuaStrings.ReadConvertible(L, index) ?? throw Bad(state, L, index, "string");
    }

    /// <summary>
    /// Copies the value out of the userdata, so changes to the result reach the script only through
    /// StoreInline. T must be the type registered under typeId, because the cast itself checks
    /// nothing.
    /// </summary>
    public static T ReadInline<T>(LuaState state, IntPtr L, int index, int typeId) where T : unmanaged
    {
        return *(T*)InlinePayload(state, L, index, typeId);
    }

    /// <summary>Writes a value type back into its userdata, so a method or setter that changed it sticks.</summary>
    public static void StoreInline<T>(IntPtr L, int index, T value) where T : unmanaged
    {
        *(T*)((byte*)LuaApi.lua_touserdata(L, index) + LuaUserdataHeader.PayloadOffset) = value;
    }

    /// <summary>
    /// The pointer leads into memory owned by Lua, so use it only while the userdata is still on
    /// the stack or otherwise reachable.
    /// </summary>
    static byte* InlinePayload(LuaState state, IntPtr L, int index, int typeId)
    {
        var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, index);
        if (header is null || header->TypeId != typeId || LuaApi.lua_type(L, index) != LuaType.UserData)
            throw Bad(state, L, index, state.Registry.Types[typeId].ScriptName);
        return (byte*)header + LuaUserdataHeader.PayloadOffset;
    }

    /// <summary>
    /// Dereferencing copies the payload into a new box, which stays valid after Lua frees the
    /// userdata.
    /// </summary>
    public static object BoxInline<T>(IntPtr payload) where T : unmanaged => *(T*)payload;

    /// <summary>The object a by-handle userdata stands for, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? HandleTarget(LuaState state, IntPtr L, int index)
    {
        var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, index);
        if (header is null || header->TypeId != LuaUserdataHeader.ByHandle || LuaApi.lua_type(L, index) != LuaType.UserData)
            return null;
        return state.Handles[header->Handle];
    }

    /// <summary>
    /// The pattern unboxes a copy, so a changed value has to go back through StoreBoxed.
    /// </summary>
    public static T ReadBoxed<T>(LuaState state, IntPtr L, int index) where T : struct =>
        HandleTarget(state, L, index) is T value ? value : throw Bad(state, L, index, ExpectedName(state, typeof(T)));

    /// <summary>Replaces a boxed value type's box, so a method or setter that changed it sticks.</summary>
    public static void StoreBoxed<T>(LuaState state, IntPtr L, int index, T value) where T : struct
    {
        // The header is used without a check, so the same index must have passed ReadBoxed first.
        // The userdata keeps its handle number and only the object behind it changes.
        var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, index);
        state.Handles.Replace(header->Handle, value);
    }

    /// <summary>
    /// Index 1 is what lets LuaErrors.Describe word this as a bad self for members that have one.
    /// </summary>
    public static LuaArgumentException BadSelf(LuaState state, IntPtr L, Type expected) => Bad(state, L, 1, ExpectedName(state, expected));

    public static T? ReadObject<T>(LuaState state, IntPtr L, int index) where T : class
    {
        if (IsAbsent(L, index))
            return null;
        // An object of another type makes the cast null and ends in the error, so a null result
        // from this method means that the argument was absent.
        return HandleTarget(state, L, index) as T ?? throw Bad(state, L, index, ExpectedName(state, typeof(T)));
    }

    /// <summary>
    /// Accepts a Lua function, wrapped as TDelegate, or a .NET delegate that a script got by
    /// handle, which comes back as the same object if its type fits.
    /// </summary>
    public static TDelegate? ReadDelegate<TDelegate>(LuaState state, IntPtr L, int index) where TDelegate : Delegate
    {
        var type = LuaApi.lua_type(L, index);
        if (type <= LuaType.Nil)
            return null;
        if (type == LuaType.Function)
            return state.Functions.Get(L, index).AsDelegate<TDelegate>();
        return HandleTarget(state, L, index) as TDelegate ?? throw Bad(state, L, index, "function");
    }

    public static IEnumerator? ReadRoutine(LuaState state, IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type <= LuaType.Nil)
            return null;
        // Every read of a function makes a new LuaRoutine, while an IEnumerator held by handle is
        // passed through with whatever progress it has made.
        if (type == LuaType.Function)
            return new LuaRoutine(state, L, index);
        return HandleTarget(state, L, index) as IEnumerator ?? throw Bad(state, L, index, "function or routine");
    }

    public static LuaFunction? ReadFunction(LuaState state, IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type <= LuaType.Nil)
            return null;
        return type == LuaType.Function ? state.Functions.Get(L, index) : throw Bad(state, L, index, "function");
    }

    public static LuaTable? ReadTable(LuaState state, IntPtr L, int index)
    {
        if (!IsTable(state, L, index))
            return null;
        // The constructor gets no index, so a copy of the table is pushed to the top for it and
        // the argument keeps its own slot.
        LuaApi.lua_pushvalue(L, index);
        return new LuaTable(state, L);
    }

    /// <summary>True for a table, false for nil; anything else is a bad argument.</summary>
    static bool IsTable(LuaState state, IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type <= LuaType.Nil)
            return false;
        return type == LuaType.Table ? true : throw Bad(state, L, index, "table");
    }

    public static object? ReadAny(LuaState state, IntPtr L, int index) => LuaValues.Read(state, L, index);

    /// <summary>
    /// Absence is tested before the reader runs, because readers of value types such as ReadNumber
    /// treat nil as a bad argument.
    /// </summary>
    public static T? ReadNullable<T>(LuaState state, IntPtr L, int index, LuaReader<T> read) where T : struct =>
        IsAbsent(L, index) ? null : read(state, L, index);

    /// <summary>A params array: every argument from <paramref name="first"/> to the top.</summary>
    public static T[] ReadParams<T>(LuaState state, IntPtr L, int first, LuaReader<T> read)
    {
        // With first 2 and top 4 the count is 3. With first 2 and top 0 it would be -1, so it is
        // clamped and the result is an empty array.
        int count = Math.Max(0, LuaApi.lua_gettop(L) - first + 1);
        var items = new T[count];
        for (int i = 0; i < count; i++)
            items[i] = read(state, L, first + i);
        return items;
    }

    public static T[]? ReadArray<T>(LuaState state, IntPtr L, int index, LuaReader<T> read) =>
        ReadList(state, L, index, read)?.ToArray();

    public static List<T>? ReadList<T>(LuaState state, IntPtr L, int index, LuaReader<T> read)
    {
        if (!IsTable(state, L, index))
            return null;
        // Pushing an element shifts what a negative index refers to. A nested list is read at -1,
        // so its index is made absolute before the loop.
        index = LuaApi.lua_absindex(L, index);
        // The raw length ignores any __len metamethod. A nil inside that length still goes to the
        // reader, which may refuse it.
        long length = (long)LuaApi.lua_rawlen(L, index);
        // Reserves at most 65,536 slots up front; a longer table grows the list as its elements
        // are read.
        var items = new List<T>((int)Math.Min(length, 1 << 16));
        for (long i = 1; i <= length; i++)
        {
            LuaApi.lua_rawgeti(L, index, i);
            try
            {
                items.Add(read(state, L, -1));
            }
            catch (LuaArgumentException element)
            {
                // Rethrown with the table's index, since the element's -1 means nothing to the
                // script. Nesting adds up: a string at [3] of the inner table at [2] reads "table
                // of table of number expected, got string at [3] at [2]".
                throw new LuaArgumentException(index, $"table of {element.Expected}", $"{element.Got} at [{i}]");
            }
            finally
            {
                LuaApi.Pop(L, 1);
            }
        }
        return items;
    }

    public static Dictionary<TKey, TValue>? ReadMap<TKey, TValue>(LuaState state, IntPtr L, int index, LuaReader<TKey> readKey, LuaReader<TValue> readValue)
        where TKey : notnull
    {
        if (!IsTable(state, L, index))
            return null;
        index = LuaApi.lua_absindex(L, index);
        int top = LuaApi.lua_gettop(L);
        var entries = new Dictionary<TKey, TValue>();
        // A nil key starts the traversal. Each lua_next replaces the key on top with the next key
        // and its value, and at the end it pops the key and pushes nothing.
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, index) != 0)
        {
            try
            {
                // Keys are read from a copy: converting a number key in place would break the traversal.
                LuaApi.lua_pushvalue(L, -2);
                var key = readKey(state, L, -1);
                // Dropping the key copy puts the value back at -1 for readValue.
                LuaApi.Pop(L, 1);
                // Keys that convert to the same TKey share one entry, and the one visited last
                // wins: 1 and "1" are both 1 when read as numbers.
                entries[key] = readValue(state, L, -1);
            }
            catch (LuaArgumentException element)
            {
                // Either reader may have thrown, leaving two or three slots in use, so the stack
                // is reset to its recorded height instead of popping a fixed count.
                LuaApi.lua_settop(L, top);
                throw new LuaArgumentException(index, $"table of {element.Expected}", element.Got);
            }
            // Removes the value but leaves the key, which lua_next needs to continue.
            LuaApi.Pop(L, 1);
        }
        return entries;
    }

    static LuaArgumentException Bad(LuaState state, IntPtr L, int index, string expected) =>
        new(index, expected, LuaErrors.DescribeValue(state, L, index));

    /// <summary>
    /// A type without a registration falls back to its .NET name.
    /// </summary>
    static string ExpectedName(LuaState state, Type type) => state.Registry.FindFor(type)?.ScriptName ?? type.Name;
}
