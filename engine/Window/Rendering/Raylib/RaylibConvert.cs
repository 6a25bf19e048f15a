using RColor = Raylib_cs.Color;
using NMatrix4 = System.Numerics.Matrix4x4;

namespace Engine.Rendering.Raylib;

internal static class RaylibConvert
{
    /// <summary>
    /// Raylib-cs reads a System.Numerics matrix as raylib's own (column vectors, row-major fields),
    /// the transpose of the System.Numerics convention the render seam uses.
    /// </summary>
    public static NMatrix4 ToRaylib(in NMatrix4 rowVectorMatrix) => NMatrix4.Transpose(rowVectorMatrix);

    public static RColor ToBytes(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static System.Numerics.Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
