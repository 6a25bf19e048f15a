/*
 * Paints a gradient sky by drawing one quad over the viewport and working out a view direction for
 * each pixel. The constructor compiles the shader and looks up its uniforms, Draw fills them from
 * the camera pass and issues the quad, and Dispose unloads the shader. Draw belongs right after
 * the clear and before the scene, since it ignores depth and leaves depth testing and culling off.
 */
using Engine.Rendering.Backend;
using Raylib_cs;
using NMatrix4 = System.Numerics.Matrix4x4;

namespace Engine.Rendering.Raylib;

/// <summary>Paints a three-colour sky behind everything: top above, horizon at eye level, bottom below.</summary>
internal sealed class SkyProgram : IDisposable
{
    /// <summary>
    /// The corners are already clip coordinates, so no matrix is applied and the quad fills the
    /// viewport wherever the camera looks.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Takes the pixel's point on the far plane back to world space, divides by w, and uses the
    /// height of the unit direction from the eye. The square root makes colour change fastest near
    /// the horizon: a height of 0.25 is already halfway to the top colour, since sqrt(0.25) = 0.5.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProjection;
        uniform vec3 eye;
        uniform vec4 topColour;
        uniform vec4 horizonColour;
        uniform vec4 bottomColour;
        out vec4 finalColor;
        void main()
        {
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            float y = normalize(far.xyz / far.w - eye).y;
            finalColor = y >= 0.0 ? mix(horizonColour, topColour, sqrt(y)) : mix(horizonColour, bottomColour, sqrt(-y));
            finalColor.a = 1.0;
        }
        """;

    readonly Raylib_cs.Shader shader;
    readonly int inverseViewProjection, eye, top, horizon, bottom;

    public SkyProgram()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The sky shader did not compile on this device; see the log above.");
        inverseViewProjection = Raylib_cs.Raylib.GetShaderLocation(shader, "inverseViewProjection");
        eye = Raylib_cs.Raylib.GetShaderLocation(shader, "eye");
        top = Raylib_cs.Raylib.GetShaderLocation(shader, "topColour");
        horizon = Raylib_cs.Raylib.GetShaderLocation(shader, "horizonColour");
        bottom = Raylib_cs.Raylib.GetShaderLocation(shader, "bottomColour");
    }

    /// <summary>Draws the sky over the whole viewport, writing no depth.</summary>
    public void Draw(in CameraPass pass)
    {
        // System.Numerics transforms row vectors, so the view stands on the left and is applied
        // first; the inverse leads from clip space back to the world.
        NMatrix4.Invert(pass.View * pass.Projection, out var inverse);
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, inverseViewProjection, RaylibConvert.ToRaylib(inverse));
        Raylib_cs.Raylib.SetShaderValue(shader, eye, pass.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, top, RaylibConvert.ToVector(pass.Sky.Top), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, horizon, RaylibConvert.ToVector(pass.Sky.Horizon), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, bottom, RaylibConvert.ToVector(pass.Sky.Bottom), ShaderUniformDataType.Vec4);

        // The quad lies at mid depth, so neither testing nor writing it may happen, or the sky
        // could hide the scene drawn afterwards.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        // The corners run from -1 to 1 on both axes, which is the full clip-space square.
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib_cs.Raylib.EndShaderMode(); // flushes the batch with this shader
        // Only depth writing is switched back on here; BeginCamera enables the depth test and
        // culling itself once the clear is done.
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
