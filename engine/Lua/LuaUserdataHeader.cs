using System.Runtime.InteropServices;

namespace Engine.Lua;

/// <summary>
/// The front of every userdata the bridge makes. Scripts cannot make userdata of their own (no C
/// API reaches them), so every full userdata in a state starts with this.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaUserdataHeader
{
    /// <summary><see cref="TypeId"/> of a userdata that stands for a C# object by handle.</summary>
    public const int ByHandle = -1;

    /// <summary>Where an inline value's bytes start.</summary>
    public const int PayloadOffset = 8;

    /// <summary>The registered value type whose bytes follow the header, or <see cref="ByHandle"/>.</summary>
    public int TypeId;

    /// <summary>The handle of the object, for <see cref="ByHandle"/>; 0 once collected.</summary>
    public int Handle;
}
