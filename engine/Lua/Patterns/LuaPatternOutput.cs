using System.Buffers;
using Engine.Lua.Native;

namespace Engine.Lua.Patterns;

/// <summary>
/// gsub's result as it is built. It lives outside Lua's memory, so it may grow only as far as the
/// state's cap leaves room, and copying it is counted against the budget.
/// </summary>
internal unsafe struct LuaPatternOutput(LuaState state, LuaPatternSteps steps)
{
    byte[] buffer = [];
    int length;

    public void Append(byte* bytes, int count)
    {
        if (count == 0)
            return;
        steps.Take(count / 64);
        Reserve(count);
        new ReadOnlySpan<byte>(bytes, count).CopyTo(buffer.AsSpan(length));
        length += count;
    }

    public void AppendInteger(long value)
    {
        Span<byte> digits = stackalloc byte[24];
        value.TryFormat(digits, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        fixed (byte* p = digits)
            Append(p, written);
    }

    /// <summary>Pushes the result as a Lua string and returns the buffer.</summary>
    public void Push(IntPtr L)
    {
        fixed (byte* p = buffer)
            LuaApi.lua_pushlstring(L, p, (nuint)length);
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
    }

    void Reserve(int count)
    {
        long needed = (long)length + count;
        long room = state.MemoryLimit > 0 ? state.MemoryLimit - state.MemoryInUse : Array.MaxLength;
        if (needed > room || needed > Array.MaxLength)
            throw new LuaPatternException("not enough memory");
        if (needed <= buffer.Length)
            return;
        var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max(needed, 2L * buffer.Length)));
        buffer.AsSpan(0, length).CopyTo(larger);
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
