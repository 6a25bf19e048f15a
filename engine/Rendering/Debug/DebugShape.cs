namespace Engine.Rendering;

public enum DebugShapeKind { Line, Box, WireBox, Sphere, WireSphere, Mesh, WireMesh, Icon }

/// <summary>
/// One debug shape in world space. A line runs from <see cref="Position"/> to <see cref="Extent"/>; a box has
/// its centre at <see cref="Position"/> and its full size in <see cref="Extent"/>; a sphere its radius in
/// <see cref="Extent"/>.x; a mesh is placed by <see cref="Position"/>, <see cref="Rotation"/> and the scale in
/// <see cref="Extent"/>; an icon, named by <see cref="Icon"/>, stands at <see cref="Position"/>.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 Position, Vector3 Extent, Quaternion Rotation, Color Color, Mesh? Mesh = null, string? Icon = null)
{
    public static DebugShape Line(Vector3 from, Vector3 to, Color color) => new(DebugShapeKind.Line, from, to, Quaternion.identity, color);
}
