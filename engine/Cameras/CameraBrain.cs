using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Drives the camera on its object from the virtual cameras: after every LateUpdate, before the cameras
/// draw, it takes the live one (the enabled one of the highest priority), blends from where the camera
/// was to it by <see cref="DefaultBlend"/> when the live one changes, then adds the shake of an
/// <see cref="ImpulseListener"/> on the same object.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlend DefaultBlend = new(BlendStyle.EaseInOut, 2f);

    Action? place;
    FrameLoop? hookedLoop;
    CameraPose? blendFrom;
    float blendStart;

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>Whether a blend between two virtual cameras is under way.</summary>
    public bool IsBlending => blendFrom is not null;

    /// <summary>
    /// The enabled virtual camera of the highest priority (the one enabled last among equals) on a layer the
    /// camera sees, so the virtual cameras of separate scenes drawn by separate cameras stay apart; none when there is none.
    /// </summary>
    public static VirtualCamera? Live(Camera camera)
    {
        VirtualCamera? best = null;
        foreach (var candidate in VirtualCamera.All)
        {
            if (!candidate.isActiveAndEnabled || (camera.cullingMask & (1 << candidate.gameObject.layer)) == 0) continue;
            if (best is null || candidate.Priority > best.Priority || (candidate.Priority == best.Priority && candidate.EnabledOrder > best.EnabledOrder)) best = candidate;
        }
        return best;
    }

    protected override void OnEnable()
    {
        place ??= Place;
        hookedLoop = gameObject.scene!.Loop;
        hookedLoop.AddHook(FrameHook.Render, place, order: -1000);
    }

    protected override void OnDisable()
    {
        hookedLoop?.RemoveHook(FrameHook.Render, place!);
        hookedLoop = null;
    }

    /// <summary>Moves the camera for this frame; the frame hook calls it, and a caller may ask for it at once.</summary>
    public void Place()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        float now = Time.time;
        var live = Live(camera);
        if (live != ActiveVirtualCamera)
        {
            bool blends = ActiveVirtualCamera is not null && live is not null && DefaultBlend.Weight(0f) < 1f;
            blendFrom = blends ? Current(camera) : null;
            blendStart = now;
            ActiveVirtualCamera = live;
            live?.BecameLive();
        }
        if (live is null) return;
        var pose = live.State(now, camera.aspect, camera.orthographic);
        if (blendFrom is { } from)
        {
            float fraction = DefaultBlend.Time <= 0f ? 1f : (now - blendStart) / DefaultBlend.Time;
            if (fraction >= 1f) blendFrom = null;
            else pose = CameraPose.Lerp(from, pose, DefaultBlend.Weight(fraction));
        }
        var position = pose.Position;
        var rotation = pose.Rotation;
        if (GetComponent<ImpulseListener>() is { isActiveAndEnabled: true } listener)
        {
            var (offset, euler) = listener.Shake(now);
            position += offset;
            rotation *= Quaternion.Euler(euler);
        }
        camera.transform.position = position;
        camera.transform.rotation = rotation;
        camera.fieldOfView = pose.Lens.FieldOfView;
        camera.nearClipPlane = pose.Lens.NearClipPlane;
        camera.farClipPlane = pose.Lens.FarClipPlane;
        camera.orthographicSize = pose.Lens.OrthographicSize;
        if (pose.Lens.ModeOverride != LensModeOverride.None) camera.orthographic = pose.Lens.ModeOverride == LensModeOverride.Orthographic;
    }

    // The camera as it stands, for a blend from it: the pose it was last given, lens included.
    static CameraPose Current(Camera camera) => new(camera.transform.position, camera.transform.rotation, new LensSettings
    {
        FieldOfView = camera.fieldOfView,
        NearClipPlane = camera.nearClipPlane,
        FarClipPlane = camera.farClipPlane,
        OrthographicSize = camera.orthographicSize,
        ModeOverride = camera.orthographic ? LensModeOverride.Orthographic : LensModeOverride.Perspective,
    });
}
