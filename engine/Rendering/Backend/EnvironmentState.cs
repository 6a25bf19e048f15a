namespace Engine.Rendering.Backend;

/// <summary>The global fog and ambient light in force while one camera renders.</summary>
public struct EnvironmentState
{
    public bool Fog;
    public FogMode FogMode;
    public Color FogColor;
    public float FogDensity, FogStartDistance, FogEndDistance;
    public AmbientMode AmbientMode;
    public Color AmbientSky, AmbientEquator, AmbientGround;
    public float AmbientIntensity;
}

public enum SkyKind { None, Colour, Gradient }

/// <summary>What a camera clearing to its skybox paints behind everything.</summary>
public struct SkyState
{
    public SkyKind Kind;
    public Color Top, Horizon, Bottom;
}
