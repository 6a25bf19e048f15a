namespace Engine.Animation;

/// <summary>The bones of a humanoid rig, by the numbers scripts pass.</summary>
public enum HumanBodyBones
{
    Hips, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot, Spine, Chest, Neck, Head,
    LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm, LeftLowerArm, RightLowerArm, LeftHand, RightHand,
    LeftToes, RightToes, LeftEye, RightEye, Jaw,
    LeftThumbProximal, LeftThumbIntermediate, LeftThumbDistal, LeftIndexProximal, LeftIndexIntermediate, LeftIndexDistal,
    LeftMiddleProximal, LeftMiddleIntermediate, LeftMiddleDistal, LeftRingProximal, LeftRingIntermediate, LeftRingDistal,
    LeftLittleProximal, LeftLittleIntermediate, LeftLittleDistal,
    RightThumbProximal, RightThumbIntermediate, RightThumbDistal, RightIndexProximal, RightIndexIntermediate, RightIndexDistal,
    RightMiddleProximal, RightMiddleIntermediate, RightMiddleDistal, RightRingProximal, RightRingIntermediate, RightRingDistal,
    RightLittleProximal, RightLittleIntermediate, RightLittleDistal,
    UpperChest,
    LastBone,
}

/// <summary>The four limb ends that inverse kinematics can pull.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>
/// Which transform under an animator's root carries each humanoid bone: the controller's explicit paths first,
/// then a transform whose name is the bone's name (ignoring case, blanks, underscores and any "rig:" prefix,
/// so "rig:LeftUpperLeg" and "left_upper_leg" both match "LeftUpperLeg").
/// </summary>
internal sealed class HumanoidMap
{
    readonly Transform?[] bones = new Transform?[(int)HumanBodyBones.LastBone];

    public HumanoidMap(Transform root, IReadOnlyDictionary<HumanBodyBones, string> explicitPaths)
    {
        var byName = new Dictionary<string, Transform>();
        Collect(root, byName);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = (HumanBodyBones)i;
            bones[i] = explicitPaths.TryGetValue(bone, out var path)
                ? (path.Length == 0 ? root : root.Find(path))
                : byName.GetValueOrDefault(Key(bone.ToString()));
        }
    }

    public Transform? this[HumanBodyBones bone] => bone >= 0 && bone < HumanBodyBones.LastBone ? Live(bones[(int)bone]) : null;

    static Transform? Live(Transform? t) => t is not null && !t.IsDestroyed ? t : null;

    static void Collect(Transform t, Dictionary<string, Transform> into)
    {
        into.TryAdd(Key(t.name), t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    static string Key(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon >= 0) name = name[(colon + 1)..];
        return new string(name.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
    }
}
