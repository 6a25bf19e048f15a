using System.Buffers;
using System.Text;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>Lua strings are UTF-8 bytes; C# strings cross through these without managed garbage on the push side.</summary>
internal static unsafe class LuaStrings
{
    const int StackBufferBytes = 512;

    public static void Push(IntPtr L, string value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackBufferBytes)
        {
            byte* buffer = stackalloc byte[StackBufferBytes];
            int length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, StackBufferBytes));
            LuaApi.lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* bytes = rented)
                LuaApi.lua_pushlstring(L, bytes, (nuint)length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The string at <paramref name="index"/>, which must be a Lua string.</summary>
    public static string Read(IntPtr L, int index)
    {
        byte* bytes = LuaApi.lua_tostringvalue(L, index, out nuint length);
        return Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    /// <summary>A string or number as text (Lua's own conversion); null for any other value.</summary>
    public static string? ReadConvertible(IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type == LuaType.String)
            return Read(L, index);
        if (type != LuaType.Number)
            return null;
        // Converts a copy so the caller's stack keeps its number.
        LuaApi.lua_pushvalue(L, index);
        byte* bytes = LuaApi.lua_tolstring(L, -1, out nuint length);
        var text = Encoding.UTF8.GetString(bytes, checked((int)length));
        LuaApi.Pop(L, 1);
        return text;
    }
}
