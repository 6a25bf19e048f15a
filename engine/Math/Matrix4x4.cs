using System.Globalization;
using System.Runtime.CompilerServices;
using Numerics = System.Numerics;

namespace Engine;

/// <summary>A 4x4 transform acting on column vectors: M * p. Fields are named m{row}{column}.</summary>
/// <remarks>The fields are laid out column by column. That is exactly the memory of the System.Numerics
/// matrix (row vectors, v * M) of the same transform, so the two reinterpret without copying and
/// multiply and invert with its vectorised code.</remarks>
public partial struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    public float m00;
    public float m10;
    public float m20;
    public float m30;
    public float m01;
    public float m11;
    public float m21;
    public float m31;
    public float m02;
    public float m12;
    public float m22;
    public float m32;
    public float m03;
    public float m13;
    public float m23;
    public float m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new(
        new Vector4(1f, 0f, 0f, 0f),
        new Vector4(0f, 1f, 0f, 0f),
        new Vector4(0f, 0f, 1f, 0f),
        new Vector4(0f, 0f, 0f, 1f));

    /// <summary>Element at <paramref name="row"/>, <paramref name="column"/> (0..3 each).</summary>
    public float this[int row, int column]
    {
        readonly get => this[CheckedIndex(row, column)];
        set => this[CheckedIndex(row, column)] = value;
    }

    /// <summary>Element by column-major index: row + column * 4.</summary>
    public float this[int index]
    {
        readonly get
        {
            CheckIndex(index);
            return Unsafe.Add(ref Unsafe.AsRef(in m00), index);
        }

        set
        {
            CheckIndex(index);
            Unsafe.Add(ref m00, index) = value;
        }
    }

    public readonly Vector4 GetColumn(int index) =>
        new(this[0, index], this[1, index], this[2, index], this[3, index]);

    public readonly Vector4 GetRow(int index) =>
        new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    public readonly bool isIdentity => this == identity;

    public readonly float determinant => AsNumerics(this).GetDeterminant();

    /// <summary>The inverse transform; the zero matrix when this one cannot be inverted.</summary>
    public readonly Matrix4x4 inverse => Numerics.Matrix4x4.Invert(AsNumerics(this), out var inverted) ? FromNumerics(inverted) : zero;

    public readonly Matrix4x4 transpose => FromNumerics(Numerics.Matrix4x4.Transpose(AsNumerics(this)));

    public static Matrix4x4 Inverse(Matrix4x4 m) => m.inverse;

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    /// <summary>Transforms a point, dividing by the resulting w so projections work too.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float px = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float py = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float pz = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        float pw = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        float inverseW = 1f / pw;
        return new Vector3(px * inverseW, py * inverseW, pz * inverseW);
    }

    /// <summary>Transforms a point by an affine matrix (no projection): faster than MultiplyPoint.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>The product that applies <paramref name="rhs"/> first, then <paramref name="lhs"/>.</summary>
    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs) =>
        FromNumerics(Numerics.Matrix4x4.Multiply(AsNumerics(rhs), AsNumerics(lhs)));

    public static Vector4 operator *(Matrix4x4 lhs, Vector4 vector) => new(
        lhs.m00 * vector.x + lhs.m01 * vector.y + lhs.m02 * vector.z + lhs.m03 * vector.w,
        lhs.m10 * vector.x + lhs.m11 * vector.y + lhs.m12 * vector.z + lhs.m13 * vector.w,
        lhs.m20 * vector.x + lhs.m21 * vector.y + lhs.m22 * vector.z + lhs.m23 * vector.w,
        lhs.m30 * vector.x + lhs.m31 * vector.y + lhs.m32 * vector.z + lhs.m33 * vector.w);

    /// <summary>Exact element-wise comparison.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) => AsNumerics(lhs) == AsNumerics(rhs);
    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    /// <summary>The same transform in System.Numerics' row-vector convention (its elements are our transpose).</summary>
    public static implicit operator Numerics.Matrix4x4(Matrix4x4 m) => AsNumerics(m);
    public static implicit operator Matrix4x4(Numerics.Matrix4x4 m) => FromNumerics(m);

    public readonly bool Equals(Matrix4x4 other) => AsNumerics(this).Equals(AsNumerics(other));
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);
    public override readonly int GetHashCode() => AsNumerics(this).GetHashCode();

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four tab-separated rows, one per line.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                text.Append(this[row, column].ToString(format, formatProvider)).Append(column < 3 ? '\t' : '\n');
            }
        }

        return text.ToString();
    }

    private static Numerics.Matrix4x4 AsNumerics(Matrix4x4 m) => Unsafe.As<Matrix4x4, Numerics.Matrix4x4>(ref m);

    private static Matrix4x4 FromNumerics(Numerics.Matrix4x4 m) => Unsafe.As<Numerics.Matrix4x4, Matrix4x4>(ref m);

    private static int CheckedIndex(int row, int column)
    {
        if ((uint)row > 3 || (uint)column > 3)
        {
            throw new IndexOutOfRangeException($"Matrix4x4 element ({row}, {column}) is outside 0..3.");
        }

        return row + column * 4;
    }

    private static void CheckIndex(int index)
    {
        if ((uint)index > 15)
        {
            throw new IndexOutOfRangeException($"Matrix4x4 index {index} is outside 0..15.");
        }
    }
}
