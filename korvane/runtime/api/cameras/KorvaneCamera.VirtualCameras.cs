using Engine.Cameras;

namespace Korvane.API;

// Switching the camera between virtual cameras, and shaking it.
public sealed partial class KorvaneCamera
{
    internal int lowPriority = 5;
    internal int highPriority = 100;

    VirtualCamera? activeVCamera;
    ImpulseSource? impulseSource;
    ImpulseListener? impulseListener;

    /// <summary>The virtual camera this wrapper made live last, else the brain's live one when it has one.</summary>
    internal VirtualCamera? ActiveVCamera
    {
        get => activeVCamera is { IsDestroyed: false } known ? known : activeVCamera = brain?.ActiveVirtualCamera;
        set => activeVCamera = value;
    }

    internal void SetHighPriority()
    {
        if (ActiveVCamera is { } live) live.Priority = highPriority;
    }

    internal void SetLowPriority()
    {
        if (ActiveVCamera is { } live) live.Priority = lowPriority;
    }

    public void SwitchToVCam(KorvaneObject? vCamObj)
    {
        var vcam = vCamObj?.VCam is { } wrapper && wrapper.IsValid(false) ? wrapper.virtualCamera!
            : throw new InvalidOperationException("the object has no VirtualCamera (ask IsValid first)");
        SetLowPriority();
        vcam.Priority = highPriority;
        activeVCamera = vcam;
    }

    /// <summary>One impulse of <paramref name="strength"/> fading over <paramref name="duration"/> seconds, shaped by the named noise profile.</summary>
    public void Shake(float strength, float duration, NoiseMode noiseMode)
    {
        var obj = Wrapped.gameObject;
        impulseSource ??= obj.GetComponent<ImpulseSource>() ?? obj.AddComponent<ImpulseSource>();
        impulseSource.RawSignal = CameraNoise.Load(noiseMode);
        impulseSource.ImpulseDuration = duration;
        impulseListener ??= obj.GetComponent<ImpulseListener>() ?? obj.AddComponent<ImpulseListener>();
        impulseListener.ChannelMask = impulseSource.Channel;
        impulseListener.Gain = 1f;
        impulseSource.GenerateImpulse(strength);
    }

    void ForgetVirtualCameras()
    {
        brain = null;
        activeVCamera = null;
        impulseSource = null;
        impulseListener = null;
    }
}
