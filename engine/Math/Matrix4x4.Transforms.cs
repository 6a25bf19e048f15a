namespace Engine;

// Builders for the transforms the engine composes: object placement and camera projection.
public partial struct Matrix4x4
{
    public static Matrix4x4 Translate(Vector3 offset)
    {
        Matrix4x4 m = identity;
        m.m03 = offset.x;
        m.m13 = offset.y;
        m.m23 = offset.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 scale)
    {
        Matrix4x4 m = identity;
        m.m00 = scale.x;
        m.m11 = scale.y;
        m.m22 = scale.z;
        return m;
    }

    /// <summary>The rotation matrix of a unit quaternion.</summary>
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);

    /// <summary>Translation * rotation * scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float xx = rotation.x * rotation.x, yy = rotation.y * rotation.y, zz = rotation.z * rotation.z;
        float xy = rotation.x * rotation.y, xz = rotation.x * rotation.z, yz = rotation.y * rotation.z;
        float wx = rotation.w * rotation.x, wy = rotation.w * rotation.y, wz = rotation.w * rotation.z;

        Matrix4x4 m;
        m.m00 = (1f - 2f * (yy + zz)) * scale.x;
        m.m10 = 2f * (xy + wz) * scale.x;
        m.m20 = 2f * (xz - wy) * scale.x;
        m.m30 = 0f;
        m.m01 = 2f * (xy - wz) * scale.y;
        m.m11 = (1f - 2f * (xx + zz)) * scale.y;
        m.m21 = 2f * (yz + wx) * scale.y;
        m.m31 = 0f;
        m.m02 = 2f * (xz + wy) * scale.z;
        m.m12 = 2f * (yz - wx) * scale.z;
        m.m22 = (1f - 2f * (xx + yy)) * scale.z;
        m.m32 = 0f;
        m.m03 = position.x;
        m.m13 = position.y;
        m.m23 = position.z;
        m.m33 = 1f;
        return m;
    }

    public void SetTRS(Vector3 position, Quaternion rotation, Vector3 scale) => this = TRS(position, rotation, scale);

    /// <summary>Places an object at <paramref name="from"/> with its forward axis aimed at <paramref name="to"/>
    /// (object to world, not a view matrix: a camera's view matrix is its inverse).</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>A perspective projection for a view space looking down -z (the OpenGL convention the
    /// renderer draws with): depth maps near..far to -1..1. <paramref name="fov"/> is vertical, in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        float focal = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float depth = zNear - zFar;
        Matrix4x4 m = zero;
        m.m00 = focal / aspect;
        m.m11 = focal;
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        m.m32 = -1f;
        return m;
    }

    /// <summary>An orthographic projection for a view space looking down -z: the box maps to -1..1 on every axis.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>The position part of an affine transform.</summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>The rotation part of a TRS matrix with positive scale.</summary>
    public readonly Quaternion rotation =>
        Quaternion.FromBasis(MultiplyVector(Vector3.right).normalized, MultiplyVector(Vector3.up).normalized, MultiplyVector(Vector3.forward).normalized);

    /// <summary>The lengths of the axes: the scale of a TRS matrix without shear, always positive.</summary>
    public readonly Vector3 lossyScale => new(
        MultiplyVector(Vector3.right).magnitude,
        MultiplyVector(Vector3.up).magnitude,
        MultiplyVector(Vector3.forward).magnitude);
}
