namespace Engine.Cameras;

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> may make live: the enabled one of the highest
/// <see cref="Priority"/> wins (the one enabled last among equals). With a <see cref="Follow"/> target it
/// keeps <see cref="FollowOffset"/> from it (in world axes); with a <see cref="LookAt"/> target it turns to
/// face it; otherwise it stays where its object is. Noise adds a wobble of its own on top.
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

    /// <summary>The pose it asks for at <paramref name="time"/> seconds, moving its own object there.</summary>
    public CameraPose State(float time)
    {
        var position = Follow is { IsDestroyed: false } follow ? follow.position + FollowOffset : transform.position;
        var rotation = LookAt is { IsDestroyed: false } look && (look.position - position).sqrMagnitude > 1e-8f
            ? Quaternion.LookRotation(look.position - position)
            : transform.rotation;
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

    protected override void OnEnable()
    {
        EnabledOrder = ++enableCounter;
        EnabledComponents<VirtualCamera>.Add(this);
    }

    protected override void OnDisable() => EnabledComponents<VirtualCamera>.Remove(this);
}
