using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// The object's rigid body; <see cref="IsValid"/> adds one when asked. Besides passing the body's
/// settings, forces and moves through, it gives the body a gravity scale of its own, which the engine
/// lacks: once a scale is set, the wrapper takes part in its interactable's fixed steps and adds the rest
/// of the scaled gravity there.
/// </summary>
public sealed partial class KorvaneRigidBody : ComponentWrapper<Rigidbody>, IKorvaneFixedUpdatable
{
    float gravityScale = 1f;

    public KorvaneRigidBody(KorvaneObject korvaneObject) : base(korvaneObject, addsMissing: true) { }

    /// <summary>The body held while the owner lives, for the joints that connect to it.</summary>
    internal Rigidbody? Held => IsValid(false) ? Wrapped : null;

    public void UseGravity(bool value) => Wrapped.useGravity = value;

    public bool IsUsingGravity() => Wrapped.useGravity;

    /// <summary>
    /// 0 cancels gravity, 2 doubles it, a negative scale makes the body fall upwards. The first call makes
    /// the wrapper a fixed-step participant of its interactable; it stays one when the scale returns to 1.
    /// </summary>
    public void SetGravityScale(float gravityScale)
    {
        if (!float.IsFinite(gravityScale)) throw new ArgumentOutOfRangeException(nameof(gravityScale), gravityScale, "a gravity scale is a finite number");
        this.gravityScale = gravityScale;
        interactable?.AddFixedUpdatable(this);
    }

    public float GetGravityScale() => gravityScale;

    /// <summary>Adds (scale - 1) times the world's gravity as an acceleration, so the body feels the scaled gravity in all.</summary>
    public void OnFixedUpdate()
    {
        if (monoChild is not { IsDestroyed: false, isActiveAndEnabled: true } || Held is not { useGravity: true } body) return;
        body.AddForce(Physics.gravity * (gravityScale - 1f), ForceMode.Acceleration);
    }

    /// <summary>The sum of the freeze flags: 2, 4, 8 position x, y, z; 16, 32, 64 rotation x, y, z; other bits are dropped.</summary>
    public void SetConstraints(int constraints) => Wrapped.constraints = (RigidbodyConstraints)constraints;

    public Vector3 GetCenterOfMass() => Wrapped.centerOfMass;

    public void SetCenterOfMass(Vector3 centerOfMass) => Wrapped.centerOfMass = centerOfMass;

    public float GetDrag() => Wrapped.drag;

    public void SetDrag(float drag) => Wrapped.drag = drag;

    public float GetAngularDrag() => Wrapped.angularDrag;

    public void SetAngularDrag(float angularDrag) => Wrapped.angularDrag = angularDrag;

    public float GetMass() => Wrapped.mass;

    public void SetMass(float value) => Wrapped.mass = value;

    /// <summary>
    /// Stops collisions between the first colliders of the two handles' objects; nothing when either has
    /// none. This wrapper's own body plays no part.
    /// </summary>
    public void IgnoreCollision(KorvaneObject? korvaneObject1, KorvaneObject? korvaneObject2)
    {
        if (korvaneObject1?.Collider?.Held is { } first && korvaneObject2?.Collider?.Held is { } second)
            Physics.IgnoreCollision(first, second);
    }

    /// <summary>0 discrete, 1 continuous, 2 continuous dynamic, 3 continuous speculative.</summary>
    public void SetCollisionDetectionMode(int mode)
    {
        if (Known<CollisionDetectionMode>(mode, "collision detection mode (0 discrete, 1 continuous, 2 continuous dynamic, 3 continuous speculative)"))
            Wrapped.collisionDetectionMode = (CollisionDetectionMode)mode;
    }

    /// <summary>0 none, 1 interpolate, 2 extrapolate.</summary>
    public void SetInterpolationMode(int mode)
    {
        if (Known<RigidbodyInterpolation>(mode, "interpolation mode (0 none, 1 interpolate, 2 extrapolate)"))
            Wrapped.interpolation = (RigidbodyInterpolation)mode;
    }

    public Vector3 GetPosition() => Wrapped.position;

    public void SetPosition(Vector3 pos) => Wrapped.position = pos;

    public Quaternion GetRotation() => Wrapped.rotation;

    public void SetRotation(Quaternion rot) => Wrapped.rotation = rot;

    /// <summary>The rotation as Euler angles in degrees, each from 0 to 360.</summary>
    public Vector3 GetAngles() => Wrapped.rotation.eulerAngles;

    public void SetAngles(Vector3 angles) => Wrapped.rotation = Quaternion.Euler(angles);

    public void MovePosition(Vector3 value) => Wrapped.MovePosition(value);

    public void MoveRotation(Quaternion value) => Wrapped.MoveRotation(value);

    public void MoveAngles(Vector3 value) => Wrapped.MoveRotation(Quaternion.Euler(value));

    public void Move(Vector3 value, Quaternion rot)
    {
        var body = Wrapped;
        body.MovePosition(value);
        body.MoveRotation(rot);
    }

    public void SetKinematic(bool state) => Wrapped.isKinematic = state;

    public bool IsKinematic() => Wrapped.isKinematic;

    /// <summary>A tween of the body's position by physics moves; with <paramref name="isRelative"/> the target is an offset from the start.</summary>
    public Tween AnimatedMove(Vector3 target, float time, bool isRelative) => RigidbodyTweens.Move(Wrapped, target, time, isRelative);

    /// <summary>A tween of the body's rotation to the Euler angles <paramref name="target"/>; <paramref name="rotateMode"/> 0 to 3, anything else warns and takes 0.</summary>
    public Tween AnimatedAngle(Vector3 target, float time, bool isRelative, int rotateMode) =>
        RigidbodyTweens.Rotate(Wrapped, target, time, isRelative, KorvaneEnvironment.ConvertToRotateMode(rotateMode));

    /// <summary>Leaves the fixed steps first (while the owner still knows its interactable), then lets go of the rest.</summary>
    internal override void Dispose()
    {
        interactable?.RemoveFixedUpdatable(this);
        base.Dispose();
    }

    /// <summary>Scripts pass modes as numbers; one that names no mode is refused with a warning and changes nothing.</summary>
    static bool Known<TMode>(int mode, string what) where TMode : struct, Enum
    {
        if (Enum.IsDefined(typeof(TMode), mode)) return true;
        Log.Warning($"{mode} is not a {what}; the body keeps its mode");
        return false;
    }
}
