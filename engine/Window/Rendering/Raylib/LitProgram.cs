/*
 * Compiles the mesh shader and feeds its uniforms. The constructor builds the program and looks up
 * the uniform locations, SetPass then writes what one camera's draws share, and SetDraw writes
 * what changes with the draw: lighting switch, texture transform and lights. Uniforms keep their
 * values until overwritten, so both must have run before a draw that relies on them. The matrices,
 * colDiffuse and texture0 are not set here; raylib finds them by those names and fills them when
 * it draws a mesh.
 */
using Engine.Rendering.Backend;
using Raylib_cs;
using DrawCall = Engine.Rendering.Backend.DrawCall;
using NVector4 = System.Numerics.Vector4;
using NVector3 = System.Numerics.Vector3;

namespace Engine.Rendering.Raylib;

/// <summary>
/// The one program every mesh is drawn with: lit (ambient, up to four per-vertex and four per-pixel
/// directional, point or spot lights, Lambert diffuse) or unlit, textured, tinted, with global fog.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>
    /// Both shader stages splice this in, so a vertex light and a pixel light follow the same
    /// formula. position.w holds the kind: 0 directional, 1 point, 2 spot, tested halfway between
    /// at 0.5 and 1.5. direction.w is the range, read only for point and spot lights. Their falloff
    /// is (1 - r²)², where r is distance over range: at half the range 0.75² = 0.5625, at the full
    /// range 0. The 1e-4 avoids dividing by zero at the light's own position.
    /// </summary>
    const string LightFunction = """
        vec3 lightContribution(vec4 position, vec4 direction, vec4 colour, vec4 spot, vec3 worldPos, vec3 normal)
        {
            vec3 toLight = -direction.xyz;
            float attenuation = 1.0;
            if (position.w > 0.5)
            {
                vec3 offset = position.xyz - worldPos;
                float dist = length(offset);
                toLight = offset / max(dist, 1e-4);
                float r = dist / direction.w;
                attenuation = clamp(1.0 - r * r, 0.0, 1.0);
                attenuation *= attenuation;
                if (position.w > 1.5) attenuation *= smoothstep(spot.x, spot.y, dot(-toLight, direction.xyz));
            }
            return colour.rgb * max(dot(normal, toLight), 0.0) * attenuation;
        }
        """;

    /// <summary>
    /// The light function goes in after the declarations because GLSL wants the version directive
    /// first. textureST holds the scale in xy and the offset in zw: with scale 2 and offset 0.5, u
    /// = 0.25 becomes 1.0. The normal is transformed with w = 0 so that translation cannot shift
    /// it.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 textureST;
        uniform int lit;
        uniform int vertexLightCount;
        uniform vec4 vertexLightPosition[4];
        uniform vec4 vertexLightDirection[4];
        uniform vec4 vertexLightColour[4];
        uniform vec4 vertexLightSpot[4];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragVertexLight;
        """ + LightFunction + """

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * textureST.xy + textureST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragVertexLight = vec3(0.0);
            if (lit == 1)
                for (int i = 0; i < vertexLightCount; i++)
                    fragVertexLight += lightContribution(vertexLightPosition[i], vertexLightDirection[i], vertexLightColour[i], vertexLightSpot[i], fragPosition, fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient follows the normal's height: n.y = 0.25 gives three quarters equator and one quarter
    /// sky, and negative values blend towards ground. The normal is normalised again because
    /// interpolation between vertices shortens it. Fog comes after lighting, so it covers unlit
    /// meshes too, and leaves alpha alone. Linear fog from 10 to 30 leaves a point at distance 15
    /// visible by (30 - 15) / 20 = 0.75.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragVertexLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform int pixelLightCount;
        uniform vec4 pixelLightPosition[4];
        uniform vec4 pixelLightDirection[4];
        uniform vec4 pixelLightColour[4];
        uniform vec4 pixelLightSpot[4];
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int fogMode;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        """ + LightFunction + """

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 colour = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                light += fragVertexLight;
                for (int i = 0; i < pixelLightCount; i++)
                    light += lightContribution(pixelLightPosition[i], pixelLightDirection[i], pixelLightColour[i], pixelLightSpot[i], fragPosition, n);
                colour *= light;
            }
            if (fogMode > 0)
            {
                float d = length(viewPosition - fragPosition);
                float visible = fogMode == 1 ? (fogParams.z - d) / max(fogParams.z - fogParams.y, 1e-4)
                    : fogMode == 2 ? exp(-fogParams.x * d)
                    : exp(-(fogParams.x * d) * (fogParams.x * d));
                colour = mix(fogColor.rgb, colour, clamp(visible, 0.0, 1.0));
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    readonly Raylib_cs.Shader shader;
    readonly int lit, textureST, ambientSky, ambientEquator, ambientGround, fogMode, fogColor, fogParams, viewPosition;
    readonly LightUniforms pixelLights, vertexLights;

    /// <summary>
    /// Throws when raylib reports the shader as not valid, before any location is looked up. It
    /// needs an open window, since compiling takes a GL context.
    /// </summary>
    public LitProgram()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The lit shader did not compile on this device; see the log above.");
        lit = Location("lit");
        textureST = Location("textureST");
        ambientSky = Location("ambientSky");
        ambientEquator = Location("ambientEquator");
        ambientGround = Location("ambientGround");
        fogMode = Location("fogMode");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        viewPosition = Location("viewPosition");
        // These look up their locations through this program while being constructed, so the
        // shader field must already be set.
        pixelLights = new LightUniforms(this, "pixel");
        vertexLights = new LightUniforms(this, "vertex");
    }

    public Raylib_cs.Shader Shader => shader;

    /// <summary>Fog, ambient and eye position, the same for every draw of one camera.</summary>
    public void SetPass(in EnvironmentState environment, NVector3 eye)
    {
        float intensity = environment.AmbientIntensity;
        // Flat ambient sends the sky colour three times, so the shader's blend gives the same
        // result for any normal.
        bool flat = environment.AmbientMode is AmbientMode.Flat or AmbientMode.Custom;
        var sky = Rgb(environment.AmbientSky) * intensity;
        Set(ambientSky, sky);
        Set(ambientEquator, flat ? sky : Rgb(environment.AmbientEquator) * intensity);
        Set(ambientGround, flat ? sky : Rgb(environment.AmbientGround) * intensity);
        // The enum's number reaches the shader unchanged, where 0 is no fog, 1 linear, 2
        // exponential and anything higher squared exponential; renumbering the enum would change
        // the fog drawn.
        SetInt(fogMode, environment.Fog ? (int)environment.FogMode : 0);
        Set(fogColor, RaylibConvert.ToVector(environment.FogColor));
        Set(fogParams, new NVector3(environment.FogDensity, environment.FogStartDistance, environment.FogEndDistance));
        Set(viewPosition, eye);
    }

    /// <summary>
    /// Light counts are sent for unlit materials too, though the shader then ignores them. Any
    /// lighting mode other than Unlit counts as lit.
    /// </summary>
    public void SetDraw(in DrawCall call)
    {
        var material = call.Material;
        SetInt(lit, material.shader.lighting == ShaderLighting.Unlit ? 0 : 1);
        var scale = material.mainTextureScale;
        var offset = material.mainTextureOffset;
        Set(textureST, new NVector4(scale.x, scale.y, offset.x, offset.y));
        pixelLights.Set(call.Lights.Pixel, call.Lights.PixelCount);
        vertexLights.Set(call.Lights.Vertex, call.Lights.VertexCount);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);

    /// <summary>
    /// Gives -1 for a name the linked program does not use, and raylib skips writes to such a
    /// location.
    /// </summary>
    int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    void Set(int location, NVector3 value) => Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    void Set(int location, NVector4 value) => Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
    void SetInt(int location, int value) => Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Int);

    static NVector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>One kind of lights' uniform arrays, filled from a light set without allocating.</summary>
    sealed class LightUniforms(LitProgram program, string prefix)
    {
        readonly int count = program.Location(prefix + "LightCount");
        readonly int positions = program.Location(prefix + "LightPosition");
        readonly int directions = program.Location(prefix + "LightDirection");
        readonly int colours = program.Location(prefix + "LightColour");
        readonly int spots = program.Location(prefix + "LightSpot");
        /// <summary>
        /// Reused by every Set call. The shader declares its arrays with 4 entries, so raising
        /// LightSet.MaxPerKind means raising the GLSL sizes as well.
        /// </summary>
        readonly NVector4[] positionValues = new NVector4[LightSet.MaxPerKind];
        readonly NVector4[] directionValues = new NVector4[LightSet.MaxPerKind];
        readonly NVector4[] colourValues = new NVector4[LightSet.MaxPerKind];
        readonly NVector4[] spotValues = new NVector4[LightSet.MaxPerKind];

        public void Set(in LightArray lights, int lightCount)
        {
            program.SetInt(count, lightCount);
            // The zero count already stops the shader's loop, so old array contents can stay on
            // the device unread.
            if (lightCount == 0) return;
            for (int i = 0; i < lightCount; i++)
            {
                var light = lights[i];
                float kind = light.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
                positionValues[i] = new NVector4(light.Position, kind);
                directionValues[i] = new NVector4(light.Direction, light.Range);
                colourValues[i] = RaylibConvert.ToVector(light.Colour);
                // The wider outer angle has the smaller cosine, which gives smoothstep its rising
                // edges. With outer 0.5 and inner 0.7, a point at cosine 0.6 gets half the light.
                spotValues[i] = new NVector4(light.SpotCosOuter, light.SpotCosInner, 0f, 0f);
            }
            var shader = program.shader;
            Raylib_cs.Raylib.SetShaderValueV(shader, positions, positionValues, ShaderUniformDataType.Vec4, lightCount);
            Raylib_cs.Raylib.SetShaderValueV(shader, directions, directionValues, ShaderUniformDataType.Vec4, lightCount);
            Raylib_cs.Raylib.SetShaderValueV(shader, colours, colourValues, ShaderUniformDataType.Vec4, lightCount);
            Raylib_cs.Raylib.SetShaderValueV(shader, spots, spotValues, ShaderUniformDataType.Vec4, lightCount);
        }
    }
}
