namespace Engine.Lua;

internal enum LuaTypeShape
{
    /// <summary>A class (or interface): instances are userdata by handle, one per object.</summary>
    Class,
    /// <summary>A struct of plain data: instances are copied into the userdata itself.</summary>
    InlineValue,
    /// <summary>A struct holding references: instances are boxed and held by handle.</summary>
    BoxedValue,
    /// <summary>An enumeration: scripts see its named values as numbers.</summary>
    Enum,
    /// <summary>A static class: only its type table.</summary>
    StaticClass,
}

/// <summary>One type scripts may use, with the members they see, found once by reflection.</summary>
internal sealed class LuaExposedType(Type type, string scriptName, int id, LuaTypeShape shape)
{
    public Type Type { get; } = type;
    public string ScriptName { get; } = scriptName;
    /// <summary>Index in the registry; also the tag of this type's inline values.</summary>
    public int Id { get; } = id;
    public LuaTypeShape Shape { get; } = shape;

    public Dictionary<string, LuaMember> Methods { get; } = [];
    public Dictionary<string, LuaMember> Getters { get; } = [];
    public Dictionary<string, LuaMember> Setters { get; } = [];
    public Dictionary<string, LuaMember> StaticMethods { get; } = [];
    public Dictionary<string, LuaMember> StaticGetters { get; } = [];
    public Dictionary<string, LuaMember> StaticSetters { get; } = [];
    /// <summary>Operators, equality and text of instances, by metamethod name.</summary>
    public Dictionary<string, LuaMember> Metamethods { get; } = [];
    public LuaMember? Constructor { get; set; }
    public IReadOnlyList<(string Name, long Value)> EnumValues { get; set; } = [];

    /// <summary>Reads an inline value's bytes as a boxed object, for values read without a known type.</summary>
    public Func<IntPtr, object>? BoxInline { get; set; }

    /// <summary>Pushes a boxed inline value as its own userdata.</summary>
    public Action<LuaState, IntPtr, object>? PushBoxed { get; set; }

    public bool HoldsByHandle => Shape is LuaTypeShape.Class or LuaTypeShape.BoxedValue;
}
