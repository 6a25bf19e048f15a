/*
 * Lays out the record that Lua writes through a native pointer, so field order and widths must
 * match the C struct. The unread fields hold their places: dropping one would shift those after it
 * and shrink the buffer.
 */
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>Lua 5.4's <c>lua_Debug</c>, filled by <see cref="LuaApi.lua_getinfo"/>; only the name fields are read.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebugRecord
{
    const int IdSize = 60;

    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public nuint SourceLength;
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte Upvalues;
    public byte Parameters;
    public byte IsVararg;
    public byte IsTailCall;
    public ushort FirstTransferred;
    public ushort Transferred;
    public fixed byte ShortSource[IdSize];
    public IntPtr CallInfo;
}
