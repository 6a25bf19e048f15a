using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Loads the prelude. Compiling its text takes longer than the rest of a new state, so the first
/// state compiles it and keeps Lua's own bytecode of it for the states after. Only this trusted
/// bytecode is ever loaded as binary; scripts' chunks are always text.
/// </summary>
internal static unsafe class LuaPreludeCode
{
    static byte[]? compiled;

    /// <summary>Pushes the prelude as a function.</summary>
    public static void Push(LuaState state, IntPtr L)
    {
        var bytecode = Volatile.Read(ref compiled);
        if (bytecode is null)
        {
            state.LoadChunk(L, LuaPrelude.Source, LuaPrelude.ChunkName);
            Volatile.Write(ref compiled, Dump(L));
            return;
        }
        LuaStatus status;
        fixed (byte* code = bytecode)
        fixed (byte* name = Encoding.UTF8.GetBytes(LuaPrelude.ChunkName + "\0"))
        fixed (byte* mode = "b"u8)
            status = LuaApi.luaL_loadbufferx(L, code, (nuint)bytecode.Length, name, mode);
        if (status != LuaStatus.OK)
            throw state.TakeError(L, status);
    }

    static byte[] Dump(IntPtr L)
    {
        var output = new MemoryStream();
        var handle = GCHandle.Alloc(output);
        try
        {
            LuaApi.lua_dump(L, &Write, GCHandle.ToIntPtr(handle), 0);
        }
        finally
        {
            handle.Free();
        }
        return output.ToArray();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Write(IntPtr L, byte* bytes, nuint size, IntPtr data)
    {
        ((MemoryStream)GCHandle.FromIntPtr(data).Target!).Write(new ReadOnlySpan<byte>(bytes, checked((int)size)));
        return 0;
    }
}
