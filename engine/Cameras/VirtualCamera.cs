namespace Engine.Cameras;

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> may make live: the enabled one of the highest
/// <see cref="Priority"/> wins (the one enabled last among equals). With a <see cref="Follow"/> target a body
/// stage on the object places it (a <see cref="CameraFollowBody"/> or a <see cref="CameraFramingBody"/>);
/// without one it keeps <see cref="FollowOffset"/> from the target in world axes. With a <see cref="LookAt"/>
/// target a <see cref="CameraComposer"/> on the object aims it; without one it faces the target squarely.
/// Without targets it stays where its object is. Noise adds a wobble of its own on top.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    static long enableCounter;

    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset = new(0f, 0f, -10f);
    public LensSettings Lens = LensSettings.Default;
    /// <summary>Whether it has a noise stage; its <see cref="Noise"/> profile may still be missing.</summary>
    public bool HasNoise;
    public NoiseProfile? Noise;
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;

    /// <summary>When it was last enabled, to order equal priorities.</summary>
    internal long EnabledOrder { get; private set; }

    internal static IReadOnlyList<VirtualCamera> All => EnabledComponents<VirtualCamera>.Current;

    static VirtualCamera() => ProcessState.Register(typeof(VirtualCamera), () => enableCounter = 0);

    /// <summary>Its stage of that kind on its object, when enabled.</summary>
    public T? Stage<T>() where T : CameraStage => GetComponent<T>() is { enabled: true } stage ? stage : null;

    /// <summary>
    /// The pose it asks for at <paramref name="time"/> seconds for a camera of that <paramref name="aspect"/>
    /// (orthographic or not when its lens does not say), moving its own object there.
    /// </summary>
    public CameraPose State(float time, float aspect, bool orthographic)
    {
        var lensOrthographic = Lens.ModeOverride switch
        {
            LensModeOverride.Orthographic => true,
            LensModeOverride.Perspective or LensModeOverride.Physical => false,
            _ => orthographic,
        };
        var view = new ScreenFrame(Lens.FieldOfView, aspect, lensOrthographic, Lens.OrthographicSize);
        var position = transform.position;
        if (Follow is { IsDestroyed: false } follow)
        {
            position = Stage<CameraFollowBody>() is { } body ? body.Place(follow, position, time)
                : Stage<CameraFramingBody>() is { } framing ? framing.Place(follow, position, transform.rotation, view, time)
                : follow.position + FollowOffset;
        }
        var rotation = transform.rotation;
        if (LookAt is { IsDestroyed: false } look)
        {
            if (Stage<CameraComposer>() is { } composer)
                rotation = composer.Aim(look, position, rotation, new ScreenFrame(Lens.FieldOfView, aspect, false, Lens.OrthographicSize), time);
            else if ((look.position - position).sqrMagnitude > 1e-8f)
                rotation = Quaternion.LookRotation(look.position - position);
        }
        transform.position = position;
        transform.rotation = rotation;
        if (Lens.Dutch != 0f) rotation *= Quaternion.Euler(0f, 0f, Lens.Dutch);
        if (HasNoise && Noise is { } noise)
        {
            position += rotation * (noise.Position(time * FrequencyGain) * AmplitudeGain);
            rotation *= Quaternion.Euler(noise.Rotation(time * FrequencyGain) * AmplitudeGain);
        }
        return new CameraPose(position, rotation, Lens);
    }

    /// <summary>Its stages start afresh: the brain has just made it live after another.</summary>
    public void BecameLive()
    {
        foreach (var stage in gameObject.GetComponents<CameraStage>()) stage.Restart();
    }

    protected override void OnEnable()
    {
        EnabledOrder = ++enableCounter;
        EnabledComponents<VirtualCamera>.Add(this);
    }

    protected override void OnDisable() => EnabledComponents<VirtualCamera>.Remove(this);
}
