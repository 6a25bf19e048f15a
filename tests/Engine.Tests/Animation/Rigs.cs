using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Small trees, clips and controllers the animation tests share.</summary>
internal static class Rigs
{
    /// <summary>A clip moving the root's local x from 0 to <paramref name="distance"/> over <paramref name="seconds"/>.</summary>
    public static AnimationClip Slide(string name, float distance, float seconds = 1f, WrapMode wrap = WrapMode.Once, string path = "")
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve(path, null, "localPosition.x", AnimationCurve.Linear((0f, 0f), (seconds, distance)));
        return clip;
    }

    public static AnimationClip Hold(string name, string property, float value, float seconds = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve("", null, property, AnimationCurve.Linear((0f, value), (seconds, value)));
        return clip;
    }

    public static AnimatorController Controller(params AnimatorState[] states)
    {
        var controller = new AnimatorController("Test");
        controller.layers.Add(new AnimatorControllerLayer { name = "Base", states = [.. states] });
        return controller;
    }

    public static Animator AnimatorOn(SceneObject obj, AnimatorController controller)
    {
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>Hips → upper leg → lower leg → foot, straight down one unit per bone, under a root.</summary>
    public static (SceneObject root, Transform upper, Transform lower, Transform foot) Leg()
    {
        var root = new SceneObject("Character");
        var hips = Child(root.transform, "Hips", Vector3.up * 3f);
        var upper = Child(hips, "LeftUpperLeg", Vector3.zero);
        var lower = Child(upper, "LeftLowerLeg", Vector3.down);
        var foot = Child(lower, "LeftFoot", Vector3.down);
        return (root, upper, lower, foot);
    }

    public static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name).transform;
        child.SetParent(parent, false);
        child.localPosition = localPosition;
        return child;
    }
}

/// <summary>Records the animation events its object receives, with the playback time they came at.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<(string text, float at)> Heard = [];
    public Func<float>? Clock;

    public void Footstep(string text) => Heard.Add((text, Clock?.Invoke() ?? 0f));
}
