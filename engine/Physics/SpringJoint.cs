using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A spring between the anchor and the connected anchor: while their distance is within
/// [<see cref="minDistance"/>, <see cref="maxDistance"/>] it is slack; outside, it pulls (or
/// pushes) back with <see cref="spring"/> newtons per metre past the range, damped by
/// <see cref="damper"/> newtons per metre per second of the anchors' relative speed.
/// </summary>
public sealed class SpringJoint : Joint
{
    [Authored] float springField = 2f;
    [Authored] float damperField = 0.2f;
    [Authored] float minDistanceField;
    [Authored] float maxDistanceField;

    public float spring
    {
        get => springField;
        set => springField = NonNegative(value, nameof(spring));
    }

    public float damper
    {
        get => damperField;
        set => damperField = NonNegative(value, nameof(damper));
    }

    public float minDistance
    {
        get => minDistanceField;
        set => minDistanceField = NonNegative(value, nameof(minDistance));
    }

    public float maxDistance
    {
        get => maxDistanceField;
        set => maxDistanceField = NonNegative(value, nameof(maxDistance));
    }

    // The spring is a force of its own, not a solver constraint.
    private protected override void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other) { }

    private protected override void Drive(float dt)
    {
        if (OwnBody is not { } own) return;
        var connected = connectedBody is { IsDestroyed: false } body ? body : null;
        var from = transform.TransformPoint(anchor);
        var to = connected is null ? connectedAnchor : connected.transform.TransformPoint(connectedAnchor);
        var offset = to - from;
        float distance = offset.magnitude;
        if (distance <= 0f) return;
        float low = Math.Min(minDistanceField, maxDistanceField), high = Math.Max(minDistanceField, maxDistanceField);
        float past = distance > high ? distance - high : distance < low ? distance - low : 0f;
        var direction = offset / distance;
        var closing = Vector3.Dot((connected?.GetPointVelocity(to) ?? Vector3.zero) - own.GetPointVelocity(from), direction);
        float pull = springField * past + (past != 0f ? damperField * closing : 0f);
        if (pull == 0f) return;
        own.AddForceAtPosition(direction * pull, from);
        connected?.AddForceAtPosition(-direction * pull, to);
    }

    static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number, 0 or more");
}
