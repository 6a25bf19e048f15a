/*
 * Wraps an object's VirtualCamera for scripts and makes it the live one of a target camera. The
 * constructor only looks for the component; IsValid can add it and also picks the target camera,
 * so it comes before the other calls. These reach the component through Wrapped, which throws once
 * it is missing or destroyed. SwitchToThis then works on the target that IsValid or
 * SetTargetCamera stored last.
 */
using Engine;
using Engine.Cameras;
using Engine.Tweening;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// A virtual camera of the interactable: its targets, priority, noise and lens, and switching the
/// interactable's camera to it. Every <see cref="IsValid"/> points the switch back at the interactable's camera.
/// </summary>
public sealed partial class KorvaneVirtualCamera : KorvaneComponent
{
    /// <summary>
    /// Given only to a virtual camera that IsValid adds; one found on the object keeps its own
    /// priority.
    /// </summary>
    const int AddedPriority = 5;

    KorvaneObject? targetCamObj;

    public KorvaneVirtualCamera(KorvaneObject pObj) : base(pObj) => virtualCamera = pObj.GameObject?.GetComponent<VirtualCamera>();

    internal VirtualCamera? virtualCamera { get; private set; }

    /// <summary>
    /// Tested again at each access, because the component can be destroyed while this wrapper still
    /// refers to it.
    /// </summary>
    VirtualCamera Wrapped =>
        virtualCamera is { IsDestroyed: false } present ? present
        : throw new InvalidOperationException("the object has no VirtualCamera (ask IsValid first)");

    /// <summary>
    /// Has effects even with autoAdd false, since it may replace the target camera. It adds a
    /// component only when autoAdd is true and none is alive, so repeated calls do not pile up
    /// cameras.
    /// </summary>
    public override bool IsValid(bool autoAdd)
    {
        if (pObj is not { isNil: false } owner) return false;
        var eye = interactable?.InteractableCamera;
        if (virtualCamera is null or { IsDestroyed: true } && autoAdd && owner.GameObject is { } obj)
        {
            var added = obj.AddComponent<VirtualCamera>();
            added.Priority = AddedPriority;
            // Copies the interactable camera's lens so that a switch to the new virtual camera
            // keeps the same clip planes and field of view. Without such a camera the lens stays
            // as the component made it.
            if (eye is not null)
            {
                added.Lens.FarClipPlane = eye.farClipPlane;
                added.Lens.NearClipPlane = eye.nearClipPlane;
                added.Lens.OrthographicSize = eye.orthographicSize;
                added.Lens.FieldOfView = eye.fieldOfView;
            }
            virtualCamera = added;
        }
        // Undoes an earlier SetTargetCamera, so call that after IsValid. When the interactable has
        // no camera, the stored target stays.
        if (eye is not null) targetCamObj = owner.GetKorvaneObject(eye.transform);
        return virtualCamera is { IsDestroyed: false };
    }

    public KorvaneObject? GeFollowTarget() => pObj!.GetKorvaneObject(Wrapped.Follow);

    /// <summary>
    /// The parameter hides the wrapper's own pObj. A null handle, or one without an object, clears
    /// the target.
    /// </summary>
    public void SetFollowTarget(KorvaneObject? pObj) => Wrapped.Follow = pObj?.GameObject?.transform;

    public KorvaneObject? GetLookTarget() => pObj!.GetKorvaneObject(Wrapped.LookAt);

    public void SetLookTarget(KorvaneObject? pObj) => Wrapped.LookAt = pObj?.GameObject?.transform;

    public int GetPriority() => Wrapped.Priority;

    public void SetPriority(int priority) => Wrapped.Priority = priority;

    /// <summary>The first noise call fixes the profile: later ones only change the gains.</summary>
    public void SetNoiseMode(NoiseMode noiseMode)
    {
        var camera = Wrapped;
        // Noise that is already there keeps its gains too, because the zeroing below is skipped.
        if (camera.HasNoise) return;
        AddNoise(camera, noiseMode);
        // With both gains at zero the new profile moves nothing until a script raises them.
        camera.AmplitudeGain = 0f;
        camera.FrequencyGain = 0f;
    }

    public void SetFrequencyGain(float frequencyGain) => Noisy().FrequencyGain = frequencyGain;

    public void SetAmplitudeGain(float amplitudeGain) => Noisy().AmplitudeGain = amplitudeGain;

    public void SetFieldOfView(float fieldOfView) => Wrapped.Lens.FieldOfView = fieldOfView;

    public float GetFieldOfView() => Wrapped.Lens.FieldOfView;

    public Tween AnimatedFOV(float target, float duration) => Wrapped.DOFOV(target, duration);

    public float GetFarClipPlane() => Wrapped.Lens.FarClipPlane;

    public void SetFarClipPlane(float value) => Wrapped.Lens.FarClipPlane = value;

    public float GetNearClipPlane() => Wrapped.Lens.NearClipPlane;

    public void SetNearClipPlane(float value) => Wrapped.Lens.NearClipPlane = value;

    public float GetDutch() => Wrapped.Lens.Dutch;

    public void SetDutch(float value) => Wrapped.Lens.Dutch = value;

    public LensModeOverride GetModeOverride() => Wrapped.Lens.ModeOverride;

    public void SetModeOverride(LensModeOverride modeOverride) => Wrapped.Lens.ModeOverride = modeOverride;

    /// <summary>Lowers the target camera's live virtual camera and raises this one, which the brain then makes live.</summary>
    public void SwitchToThis()
    {
        var camera = Wrapped;
        if (targetCamObj?.Camera is not { } target || !target.IsValid(false)) throw new InvalidOperationException("the virtual camera has no target camera (ask IsValid first)");
        // Must come before the assignment, so that the lowering falls on the virtual camera the
        // target held until now and not on this one.
        target.SetLowPriority();
        target.ActiveVCamera = camera;
        target.SetHighPriority();
    }

    /// <summary>Switches go to that camera from now on; this virtual camera joins its render layer so its brain sees it.</summary>
    public void SetTargetCamera(KorvaneObject? cameraObj)
    {
        // Both checks run before anything is stored, so a call that throws leaves the earlier
        // target and layer in place.
        var obj = Wrapped.gameObject;
        var cameraObject = cameraObj?.GameObject ?? throw new ArgumentNullException(nameof(cameraObj));
        targetCamObj = cameraObj;
        obj.layer = cameraObject.layer;
    }

    /// <summary>
    /// Lets a gain be set before any noise mode. SetAmplitudeGain(1) on a camera without noise
    /// loads Shake6D, and a later SetNoiseMode(Wobble6D) then returns early, so choose the mode
    /// first.
    /// </summary>
    VirtualCamera Noisy()
    {
        var camera = Wrapped;
        if (!camera.HasNoise) AddNoise(camera, NoiseMode.Shake6D);
        return camera;
    }

    /// <summary>
    /// Replaces whatever profile is set, so both callers test HasNoise first.
    /// </summary>
    static void AddNoise(VirtualCamera camera, NoiseMode mode)
    {
        camera.HasNoise = true;
        camera.Noise = CameraNoise.Load(mode);
    }

    internal override void Dispose()
    {
        base.Dispose();
        virtualCamera = null;
        // Cleared with virtualCamera so that the disposed wrapper holds on to neither the target's
        // handle nor the component.
        targetCamObj = null;
        ForgetStages();
    }
}
