/*
 * Reads and writes the aim composer, the follow body and the framing body of a virtual camera.
 * Each accessor goes through one of three properties, which hand their stored reference to Stage;
 * Stage returns it while it lives, and otherwise looks the stage up through Wrapped. A getter
 * throws just as a setter does when the stage is missing. ForgetStages drops the three references
 * when the wrapper is disposed.
 */
using Engine;
using Engine.Cameras;

namespace Korvane.API;

// The settings of the aim and body stages the interactable's author gave the virtual camera; scripts never add one.
public sealed partial class KorvaneVirtualCamera
{
    /// <summary>
    /// Null until a composer accessor first succeeds, and it may hold a destroyed stage until the
    /// next access, so read it through composer and not directly. The two fields below follow the
    /// same rule.
    /// </summary>
    CameraComposer? storedComposer;
    CameraFollowBody? storedTransposer;
    CameraFramingBody? storedFramingTransposer;

    /// <summary>
    /// The field goes by ref so that Stage can fill it: SetScreenX followed by SetScreenY makes one
    /// lookup, as the second call finds the stage the first one stored.
    /// </summary>
    CameraComposer composer => Stage(ref storedComposer);

    /// <summary>
    /// Kept apart from framingTransposer: SetXDamping writes to this body and SetFramingXDamping to
    /// the other, so a camera with just one of the two bodies accepts just that body's calls.
    /// </summary>
    CameraFollowBody transposer => Stage(ref storedTransposer);

    CameraFramingBody framingTransposer => Stage(ref storedFramingTransposer);

    // The stored stage, else the virtual camera's own (asked again each time it has none).
    T Stage<T>(ref T? stored) where T : CameraStage
    {
        // The pattern rejects null as well as a destroyed stage, so both fall through to a new
        // lookup. Wrapped is not read on this path, so the virtual camera itself is not checked
        // again here.
        if (stored is { IsDestroyed: false } known) return known;
        // Wrapped throws before the assignment when the virtual camera is missing or destroyed,
        // which leaves the stored reference as it was.
        stored = Wrapped.gameObject.GetComponent<T>();
        // The message names the stage type, so GetScreenX on a camera without a composer fails
        // with "the virtual camera has no CameraComposer".
        return stored ?? throw new InvalidOperationException($"the virtual camera has no {typeof(T).Name}");
    }

    /// <summary>
    /// Dispose needs this: Stage returns a live stored stage without asking Wrapped, so the
    /// accessors would go on working on the old camera after virtualCamera was cleared.
    /// </summary>
    void ForgetStages()
    {
        storedComposer = null;
        storedTransposer = null;
        storedFramingTransposer = null;
    }

    public float GetScreenX() => composer.ScreenX;

    /// <summary>
    /// The value is passed on as given, with no range check in this wrapper; the other setters here
    /// do the same.
    /// </summary>
    public void SetScreenX(float value) => composer.ScreenX = value;

    public float GetScreenY() => composer.ScreenY;

    public void SetScreenY(float value) => composer.ScreenY = value;

    public float GetDeadZoneHeight() => composer.DeadZoneHeight;

    public void SetDeadZoneHeight(float value) => composer.DeadZoneHeight = value;

    public float GetDeadZoneWidth() => composer.DeadZoneWidth;

    public void SetDeadZoneWidth(float value) => composer.DeadZoneWidth = value;

    public float GetSoftZoneHeight() => composer.SoftZoneHeight;

    public void SetSoftZoneHeight(float value) => composer.SoftZoneHeight = value;

    public float GetSoftZoneWidth() => composer.SoftZoneWidth;

    public void SetSoftZoneWidth(float value) => composer.SoftZoneWidth = value;

    public float GetBiasX() => composer.BiasX;

    public void SetBiasX(float value) => composer.BiasX = value;

    public float GetBiasY() => composer.BiasY;

    public void SetBiasY(float value) => composer.BiasY = value;

    /// <summary>
    /// The argument picks the overload: GetCenterOnActivate() reads the flag, while
    /// GetCenterOnActivate(false) clears it and returns nothing.
    /// </summary>
    public bool GetCenterOnActivate() => composer.CenterOnActivate;

    /// <summary>Scripts set the flag under this name: there is no setter of their own for it.</summary>
    public void GetCenterOnActivate(bool value) => composer.CenterOnActivate = value;

    public float GetVerticalDamping() => composer.VerticalDamping;

    public void SetVerticalDamping(float value) => composer.VerticalDamping = value;

    public float GetHorizontalDamping() => composer.HorizontalDamping;

    public void SetHorizontalDamping(float value) => composer.HorizontalDamping = value;

    public bool GetLookaheadIgnoreY() => composer.LookaheadIgnoreY;

    public void SetLookaheadIgnoreY(bool value) => composer.LookaheadIgnoreY = value;

    public float GetLookaheadTime() => composer.LookaheadTime;

    public void SetLookaheadTime(float value) => composer.LookaheadTime = value;

    public float GetLookaheadSmoothing() => composer.LookaheadSmoothing;

    public void SetLookaheadSmoothing(float value) => composer.LookaheadSmoothing = value;

    public Vector3 GetTrackedObjectOffset() => composer.TrackedObjectOffset;

    public void SetTrackedObjectOffset(Vector3 value) => composer.TrackedObjectOffset = value;

    /// <summary>
    /// From here to the roll damping the follow body answers, so these calls throw on a camera that
    /// has a composer but no follow body.
    /// </summary>
    public BindingMode GetBindingMode() => transposer.Binding;

    public void SetBindingMode(BindingMode mode) => transposer.Binding = mode;

    public AngularDampingMode GetAngularDampingMode() => transposer.AngularDamping;

    public void SetAngularDampingMode(AngularDampingMode mode) => transposer.AngularDamping = mode;

    public Vector3 GetFollowOffset() => transposer.FollowOffset;

    public void SetFollowOffset(Vector3 value) => transposer.FollowOffset = value;

    public float GetXDamping() => transposer.XDamping;

    public void SetXDamping(float value) => transposer.XDamping = value;

    public float GetYDamping() => transposer.YDamping;

    public void SetYDamping(float value) => transposer.YDamping = value;

    public float GetZDamping() => transposer.ZDamping;

    public void SetZDamping(float value) => transposer.ZDamping = value;

    public float GetPitchDamping() => transposer.PitchDamping;

    public void SetPitchDamping(float value) => transposer.PitchDamping = value;

    public float GetYawDamping() => transposer.YawDamping;

    public void SetYawDamping(float value) => transposer.YawDamping = value;

    public float GetRollDamping() => transposer.RollDamping;

    public void SetRollDamping(float value) => transposer.RollDamping = value;

    /// <summary>
    /// From here on the framing body answers. Its screen position, dead zone and soft zone are
    /// separate from the composer's: SetScreenX does not change what GetFramingScreenX reads.
    /// </summary>
    public FramingMode GetFramingMode() => framingTransposer.GroupFraming;

    public void SetFramingMode(FramingMode mode) => framingTransposer.GroupFraming = mode;

    /// <summary>The framing body's tracked-object offset, under the name scripts also use for it.</summary>
    public Vector3 GetFramingFollowOffset() => GetFramingTrackedObjectOffset();

    /// <summary>
    /// Writes the same setting as SetFramingTrackedObjectOffset, so the later of the two calls
    /// wins; the follow body's FollowOffset, set by SetFollowOffset, is not touched.
    /// </summary>
    public void SetFramingFollowOffset(Vector3 value) => SetFramingTrackedObjectOffset(value);

    public float GetFramingXDamping() => framingTransposer.XDamping;

    public void SetFramingXDamping(float value) => framingTransposer.XDamping = value;

    public float GetFramingYDamping() => framingTransposer.YDamping;

    public void SetFramingYDamping(float value) => framingTransposer.YDamping = value;

    public float GetFramingZDamping() => framingTransposer.ZDamping;

    public void SetFramingZDamping(float value) => framingTransposer.ZDamping = value;

    public float GetFramingScreenX() => framingTransposer.ScreenX;

    public void SetFramingScreenX(float value) => framingTransposer.ScreenX = value;

    public float GetFramingScreenY() => framingTransposer.ScreenY;

    public void SetFramingScreenY(float value) => framingTransposer.ScreenY = value;

    public float GetFramingDeadZoneWidth() => framingTransposer.DeadZoneWidth;

    public void SetFramingDeadZoneWidth(float value) => framingTransposer.DeadZoneWidth = value;

    public float GetFramingDeadZoneHeight() => framingTransposer.DeadZoneHeight;

    public void SetFramingDeadZoneHeight(float value) => framingTransposer.DeadZoneHeight = value;

    public float GetFramingSoftZoneWidth() => framingTransposer.SoftZoneWidth;

    public void SetFramingSoftZoneWidth(float value) => framingTransposer.SoftZoneWidth = value;

    public float GetFramingSoftZoneHeight() => framingTransposer.SoftZoneHeight;

    public void SetFramingSoftZoneHeight(float value) => framingTransposer.SoftZoneHeight = value;

    /// <summary>
    /// GetFramingFollowOffset forwards here, so a change to this getter shows under both names.
    /// </summary>
    public Vector3 GetFramingTrackedObjectOffset() => framingTransposer.TrackedObjectOffset;

    public void SetFramingTrackedObjectOffset(Vector3 value) => framingTransposer.TrackedObjectOffset = value;
}
