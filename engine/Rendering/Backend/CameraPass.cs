using NMatrix4 = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Engine.Rendering.Backend;

/// <summary>
/// One camera's render: where it draws, how it clears, and its matrices. Matrices are in the
/// System.Numerics convention (row vectors: clip = world * View * Projection), which is what the
/// engine's own matrices convert to. View maps the engine's left-handed world into right-handed
/// eye space looking down -Z, and Projection gives clip depth from -1 (near) to 1 (far).
/// </summary>
public struct CameraPass
{
    public Camera Camera;
    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target;
    public PixelRect Viewport;
    public CameraClearFlags ClearFlags;
    public Color BackgroundColor;
    public SkyState Sky;
    public NMatrix4 View, Projection;
    public NVector3 CameraPosition;
    public EnvironmentState Environment;
}

/// <summary>One mesh (or one sub-mesh of it) drawn with one material.</summary>
public struct DrawCall
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Drawn when the material has no main texture of its own (a sprite's texture).</summary>
    public Texture? Texture;
    /// <summary>Local to world, same convention as <see cref="CameraPass"/>.</summary>
    public NMatrix4 Model;
    public LightSet Lights;
    /// <summary>Multiplies the material colour (a sprite's or text's own colour).</summary>
    public Color Tint;
}
