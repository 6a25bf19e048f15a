/*
 * Builds position, scale and rotation tweens by passing each call straight to the tween library's
 * transform extensions and handing the result back. Nothing is stored here, so the caller holds
 * the only reference this class gives out and does any further set-up, stopping or registering
 * itself. World and local variants differ in the space the target is read in.
 */
using Engine;
using Engine.Tweening;

namespace Korvane.API;

// Raw tweens of the transform, for scripts to register with a tween registry (Animated_CreateAnimated).
// Each has the transform as its target, so it ends when the object is destroyed.
public sealed partial class KorvaneTransform
{
    /// <summary>
    /// With isRelative the target is an offset from the start: from x = 2, a target of 3 ends at 5,
    /// otherwise at 3.
    /// </summary>
    public Tween AnimatedMove(Vector3 target, float time, bool isRelative) =>
        transform.DOMove(target, time).SetRelative(isRelative);

    public Tween AnimatedLocalMove(Vector3 target, float time) => transform.DOLocalMove(target, time);

    public Tween AnimatedScale(Vector3 target, float time) => transform.DOScale(target, time);

    public Tween AnimatedScale(float target, float time) => transform.DOScale(target, time);

    /// <summary>
    /// The script's integer mode is converted before the tween is made, so an error raised there
    /// leaves no tween behind.
    /// </summary>
    public Tween AnimatedAngle(Vector3 target, float time, bool isRelative, int rotateMode) =>
        transform.DORotate(target, time, KorvaneEnvironment.ConvertToRotateMode(rotateMode)).SetRelative(isRelative);

    public Tween AnimatedLocalAngle(Vector3 target, float time, int rotateMode) =>
        transform.DOLocalRotate(target, time, KorvaneEnvironment.ConvertToRotateMode(rotateMode));

    /// <summary>
    /// A quaternion holds an orientation, not a count of turns: 370 degrees is the same target as
    /// 10. Use the angle variants for full spins.
    /// </summary>
    public Tween AnimatedRotation(Quaternion target, float time, bool isRelative) =>
        transform.DORotateQuaternion(target, time).SetRelative(isRelative);

    public Tween AnimatedLocalRotation(Quaternion target, float time) => transform.DOLocalRotateQuaternion(target, time);

    /// <summary>
    /// The time covers all the jumps together, so 3 jumps in 1.5 seconds take 0.5 each.
    /// </summary>
    public Sequence AnimatedJump(Vector3 target, float jumpPower, int numJumps, float time) =>
        transform.DOJump(target, jumpPower, numJumps, time);

    public Sequence AnimatedLocalJump(Vector3 target, float jumpPower, int numJumps, float time) =>
        transform.DOLocalJump(target, jumpPower, numJumps, time);

    public Tween AnimatedPunchPosition(Vector3 target, float time, int vibrato, float elasticity) =>
        transform.DOPunchPosition(target, time, vibrato, elasticity);

    public Tween AnimatedPunchScale(Vector3 target, float time, int vibrato, float elasticity) =>
        transform.DOPunchScale(target, time, vibrato, elasticity);

    public Tween AnimatedPunchRotation(Vector3 target, float time, int vibrato, float elasticity) =>
        transform.DOPunchRotation(target, time, vibrato, elasticity);

    public Tween AnimatedShakePosition(float time, float strength, int vibrato, float randomness) =>
        transform.DOShakePosition(time, strength, vibrato, randomness);

    public Tween AnimatedShakeScale(float time, float strength, int vibrato, float randomness) =>
        transform.DOShakeScale(time, strength, vibrato, randomness);

    /// <summary>Shakes the rotation with a strength per axis of <paramref name="rotation"/>'s Euler angles (0 to 360).</summary>
    public Tween AnimatedShakeRotation(float time, Quaternion rotation, int vibrato, float randomness) =>
        transform.DOShakeRotation(time, rotation.eulerAngles, vibrato, randomness);

    /// <summary>
    /// Takes the angles as given, so a strength of -10 stays -10 instead of becoming 350 through a
    /// quaternion.
    /// </summary>
    public Tween AnimatedShakeAngles(float time, Vector3 angles, int vibrato, float randomness) =>
        transform.DOShakeRotation(time, angles, vibrato, randomness);
}
