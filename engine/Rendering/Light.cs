namespace Engine.Rendering;

/// <summary>
/// A directional, point or spot light. It lights renderers on its culling mask's layers (and, when
/// <see cref="cullingRoot"/> is set, only those under it); per pixel or per vertex by <see cref="renderMode"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Distance at which a point or spot light's contribution reaches zero.</summary>
    public float range = 10f;
    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float spotAngle = 30f;
    public LightRenderMode renderMode = LightRenderMode.Auto;
    public int cullingMask = -1;
    /// <summary>When set, only renderers on or under this transform are lit, on top of the culling mask.</summary>
    public Transform? cullingRoot;

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
