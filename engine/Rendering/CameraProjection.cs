/*
 * Computes a camera's projection matrix afresh from its current clip planes, view size and aspect,
 * keeping nothing between calls.
 */
namespace Engine.Rendering;

/// <summary>The projection of a camera, in the device's convention (eye looks down -Z, clip depth -1..1).</summary>
internal static class CameraProjection
{
    public static Matrix4x4 Matrix(Camera camera)
    {
        float near = camera.nearClipPlane, far = camera.farClipPlane, aspect = camera.aspect;
        // Planes that coincide or are reversed get a large finite scale instead of a division by
        // zero or a flipped sign.
        float depthScale = far - near > 1e-6f ? 1f / (far - near) : 1e6f;
        var m = Matrix4x4.zero;
        if (camera.orthographic)
        {
            float top = MathF.Max(camera.orthographicSize, 1e-6f), right = top * aspect;
            m.m00 = 1f / right;
            m.m11 = 1f / top;
            m.m22 = -2f * depthScale;
            m.m23 = -(far + near) * depthScale;
            m.m33 = 1f;
        }
        else
        {
            float focal = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
            m.m00 = focal / aspect;
            m.m11 = focal;
            // With near 1 and far 3, m22 is -2 and m23 is -3, so eye z -1 gives -1/1 and z -3
            // gives 3/3.
            m.m22 = -(far + near) * depthScale;
            m.m23 = -2f * far * near * depthScale;
            m.m32 = -1f;
        }
        return m;
    }
}
