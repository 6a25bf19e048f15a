namespace Engine.Cameras;

/// <summary>
/// A stage of the <see cref="VirtualCamera"/> on the same object: an aim or a body that shapes the pose it
/// asks for. Stages damp from their last frame; a stage that has no last frame (new, or its camera just
/// became live) starts from where the camera's object stands.
/// </summary>
public abstract class CameraStage : Behaviour
{
    float? lastTime;

    /// <summary>Seconds since the stage last ran; <paramref name="fresh"/> when it has no last frame.</summary>
    private protected float Step(float time, out bool fresh)
    {
        fresh = lastTime is null;
        float elapsed = fresh ? 0f : Math.Max(0f, time - lastTime!.Value);
        lastTime = time;
        return elapsed;
    }

    /// <summary>Forgets the last frame, as when the virtual camera becomes live again after another.</summary>
    internal virtual void Restart() => lastTime = null;
}

/// <summary>Damping as the stages use it: a damping of d seconds closes 99% of a gap in d seconds, whatever the frame rate.</summary>
internal static class Damping
{
    const float LnHundred = 4.6051702f;

    /// <summary>The share of the gap closed in <paramref name="elapsed"/> seconds; all of it without damping.</summary>
    public static float Factor(float damping, float elapsed) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-LnHundred * elapsed / damping);
}

/// <summary>
/// Dead and soft zones along one screen axis (viewport fractions, 0.5 the centre): inside the dead zone
/// round the wanted position the target moves freely; beyond it the camera closes the gap by the damping
/// share, but never lets the target past the soft zone, which the bias shifts off-centre by up to its slack.
/// </summary>
internal static class ScreenZones
{
    public static float Correct(float current, float wanted, float deadZone, float softZone, float bias, float share)
    {
        float deadHalf = Math.Max(0f, deadZone) * 0.5f;
        float error = current - wanted;
        if (Math.Abs(error) <= deadHalf) return current;
        float edge = wanted + Math.Sign(error) * deadHalf;
        float moved = current + (edge - current) * Mathf.Clamp01(share);
        float soft = Math.Max(softZone, deadZone);
        float softCentre = wanted + bias * (soft - Math.Max(0f, deadZone));
        return Mathf.Clamp(moved, softCentre - soft * 0.5f, softCentre + soft * 0.5f);
    }

    /// <summary>Both axes, each with its own damping share.</summary>
    public static Vector2 Correct(Vector2 current, Vector2 wanted, Vector2 deadZone, Vector2 softZone, Vector2 bias, Vector2 share) =>
        new(Correct(current.x, wanted.x, deadZone.x, softZone.x, bias.x, share.x),
            Correct(current.y, wanted.y, deadZone.y, softZone.y, bias.y, share.y));
}

/// <summary>
/// The view a stage frames for: viewport positions (0 to 1 from the bottom-left) of points in the camera's own
/// axes, through the lens's field of view and the camera's aspect, or its orthographic size.
/// </summary>
internal readonly struct ScreenFrame(float fieldOfView, float aspect, bool orthographic, float orthographicSize)
{
    readonly float tanHalfHeight = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector2 ToViewport(Vector3 local)
    {
        var half = HalfExtent(local.z);
        return new Vector2(0.5f + local.x / (2f * half.x), 0.5f + local.y / (2f * half.y));
    }

    /// <summary>The point in the camera's axes that shows at <paramref name="viewport"/>, <paramref name="depth"/> in front.</summary>
    public Vector3 FromViewport(Vector2 viewport, float depth)
    {
        var half = HalfExtent(depth);
        return new Vector3((viewport.x - 0.5f) * 2f * half.x, (viewport.y - 0.5f) * 2f * half.y, depth);
    }

    /// <summary>The direction in the camera's axes through <paramref name="viewport"/>, as a perspective lens sees it.</summary>
    public Vector3 Direction(Vector2 viewport) =>
        new((viewport.x - 0.5f) * 2f * tanHalfHeight * aspect, (viewport.y - 0.5f) * 2f * tanHalfHeight, 1f);

    Vector2 HalfExtent(float depth)
    {
        float height = orthographic ? orthographicSize : tanHalfHeight * Math.Max(depth, 1e-4f);
        return new Vector2(height * aspect, height);
    }
}
