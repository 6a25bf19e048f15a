/*
 * Adjusts the finished pose of a humanoid rig towards goals set from outside. The setters store a
 * look-at point and four limb goals in fields, and IKPass, run last in Advance, first lets
 * handlers and state behaviours change them and then solves head and limbs. Bones are found
 * through GetBoneTransform, which yields null without a controller, object or matching bone, so
 * that part is skipped. Goals and weights are not cleared between passes: a weight stays in force
 * until it is set again.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Position and Rotation are in world space, since Limb blends them with the end bone's world
    /// position and rotation.
    /// </summary>
    struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    /// <summary>
    /// Indexed by the AvatarIKGoal value. Rotation starts at identity because a default Quaternion
    /// is all zeros, which is not a rotation.
    /// </summary>
    readonly Goal[] goals = [.. Enumerable.Repeat(new Goal { Rotation = Quaternion.identity }, 4)];
    Vector3 lookAtPosition;
    float lookAtWeight;
    readonly List<IAnimatorIKHandler> ikHandlers = [];

    /// <summary>The transform carrying a bone of the humanoid rig; null when the rig has no such bone.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (controller is null || !HasObject) return null;
        // Built on first use and kept until Rebind drops it, so a changed tree needs a Rebind
        // before its bones are found.
        humanoid ??= new HumanoidMap(transform, controller.humanBones);
        return humanoid[bone];
    }

    public bool isHuman => GetBoneTransform(HumanBodyBones.Hips) is not null;

    public void SetLookAtWeight(float weight) => lookAtWeight = Weight(weight);

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        // A goal outside the four limbs is ignored here and in the other setters; the getters
        // answer it with a neutral value.
        if (Valid(goal)) goals[(int)goal].Position = position;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (Valid(goal)) goals[(int)goal].Rotation = rotation.normalized;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (Valid(goal)) goals[(int)goal].PositionWeight = Weight(weight);
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (Valid(goal)) goals[(int)goal].RotationWeight = Weight(weight);
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => Valid(goal) ? goals[(int)goal].Position : Vector3.zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => Valid(goal) ? goals[(int)goal].Rotation : Quaternion.identity;

    public float GetIKPositionWeight(AvatarIKGoal goal) => Valid(goal) ? goals[(int)goal].PositionWeight : 0f;

    public float GetIKRotationWeight(AvatarIKGoal goal) => Valid(goal) ? goals[(int)goal].RotationWeight : 0f;

    /// <summary>
    /// After the pose: the IK handlers and state behaviours set goals (once per layer), then the head turns to
    /// the look-at point and each weighted limb bends to reach its goal, on a humanoid rig only.
    /// </summary>
    void IKPass()
    {
        Handlers(ikHandlers);
        for (int i = 0; i < layers.Count; i++)
        {
            foreach (var handler in ikHandlers)
            {
                // Caught per handler, so one that throws does not stop the others or the solving
                // below.
                try { handler.OnAnimatorIK(i); }
                catch (Exception error) { Log.Error($"OnAnimatorIK failed: {error.Message}", this); }
            }
            // During a cross-fade only the state being left gets this call, not the one being
            // faded to.
            if (layers[i].Current is { } current) Notify(current, layers[i], StateCallback.IK);
        }
        if (lookAtWeight > 0f && GetBoneTransform(HumanBodyBones.Head) is { } head) LimbSolver.LookAt(head, lookAtPosition, lookAtWeight);
        Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot);
        Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
        Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand);
        Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
    }

    void Limb(AvatarIKGoal which, HumanBodyBones upper, HumanBodyBones middle, HumanBodyBones end)
    {
        var goal = goals[(int)which];
        if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) return;
        if (GetBoneTransform(upper) is not { } a || GetBoneTransform(middle) is not { } b || GetBoneTransform(end) is not { } c) return;
        // The target starts from the posed position: with weight 0.25, an end bone at x = 0 and a
        // goal at x = 4, the limb reaches for x = 1.
        if (goal.PositionWeight > 0f) LimbSolver.Reach(a, b, c, Vector3.Lerp(c.position, goal.Position, goal.PositionWeight));
        // Done after the reach, so the blend starts from the rotation the end bone has once the
        // limb is bent.
        if (goal.RotationWeight > 0f) c.rotation = Quaternion.Slerp(c.rotation, goal.Rotation, goal.RotationWeight);
    }

    static bool Valid(AvatarIKGoal goal) => goal is >= AvatarIKGoal.LeftFoot and <= AvatarIKGoal.RightHand;

    /// <summary>
    /// NaN has to be caught first, as Math.Clamp would return it unchanged.
    /// </summary>
    static float Weight(float weight) => float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
}
