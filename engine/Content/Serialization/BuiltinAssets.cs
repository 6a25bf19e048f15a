using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Content.Serialization;

/// <summary>
/// What "$builtin" names: the primitive meshes, by their shape's name. Each is one shared mesh for
/// the whole process, so every renderer naming it draws the same vertex buffers.
/// </summary>
static class BuiltinAssets
{
    static readonly string[] meshNames = Enum.GetNames<PrimitiveType>();

    /// <exception cref="FieldValueException">No built-in asset has that name.</exception>
    public static object Find(string name, SourceLocation at) => meshNames.Contains(name, StringComparer.Ordinal)
        ? PrimitiveMeshes.Get(Enum.Parse<PrimitiveType>(name))
        : throw new FieldValueException(at, $"there is no built-in asset named \"{name}\"; the built-in meshes are {string.Join(", ", meshNames)}");

    /// <summary>The name of <paramref name="value"/> when it is a built-in asset, else null.</summary>
    public static string? NameOf(object value)
    {
        if (value is not Mesh mesh)
            return null;
        foreach (var shape in Enum.GetValues<PrimitiveType>())
            if (ReferenceEquals(PrimitiveMeshes.Get(shape), mesh))
                return shape.ToString();
        return null;
    }
}
