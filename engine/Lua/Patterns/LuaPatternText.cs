namespace Engine.Lua.Patterns;

/// <summary>The bytes of a Lua string on the stack: Lua never moves a string, so they stay put while it is there.</summary>
internal readonly unsafe struct LuaPatternText(byte* bytes, int length)
{
    public byte* Bytes { get; } = bytes;
    public int Length { get; } = length;
}
