using Engine;
using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// The wrapper of an object's transform: world and local pose, its place among its siblings, its parent
/// and children in the interactable's tree, and conversions between local and world space. Angles are
/// degrees; indices scripts give and get count from 1. Every object has a transform, so nothing is added.
/// </summary>
public sealed partial class KorvaneTransform(KorvaneObject pObj) : ComponentWrapper<Transform>(pObj, addsMissing: false)
{
    Transform transform => Wrapped;

    public Vector3 GetPosition() => transform.position;
    public Vector3 GetLocalPosition() => transform.localPosition;

    /// <summary>The world scale; <see cref="SetScale"/> writes the local one.</summary>
    public Vector3 GetScale() => transform.lossyScale;
    public Vector3 GetLocalScale() => transform.localScale;
    public Quaternion GetRotation() => transform.rotation;
    public Vector3 GetAngles() => transform.eulerAngles;
    public Quaternion GetLocalRotation() => transform.localRotation;
    public Vector3 GetLocalAngles() => transform.localEulerAngles;
    public Vector3 GetForward() => transform.forward;
    public Vector3 GetUp() => transform.up;
    public Vector3 GetRight() => transform.right;

    public void SetPosition(Vector3 target) => transform.position = target;
    public void SetLocalPosition(Vector3 target) => transform.localPosition = target;

    /// <summary>Sets the local scale (there is no setter of the world scale).</summary>
    public void SetScale(Vector3 target) => transform.localScale = target;
    public void SetRotation(Quaternion target) => transform.rotation = target;
    public void SetAngles(Vector3 eulerAngles) => transform.eulerAngles = eulerAngles;
    public void SetLocalRotation(Quaternion target) => transform.localRotation = target;
    public void SetLocalAngles(Vector3 localEulerAngles) => transform.localEulerAngles = localEulerAngles;

    // A zero or broken direction has no way to face; the object keeps its rotation.
    public void SetForward(Vector3 forward)
    {
        if (IsDirection(forward)) transform.forward = forward;
    }

    public void SetUp(Vector3 upDirection)
    {
        if (IsDirection(upDirection)) transform.up = upDirection;
    }

    public void SetRight(Vector3 rightDirection)
    {
        if (IsDirection(rightDirection)) transform.right = rightDirection;
    }

    /// <summary>Turns the forward axis at the world point, its up axis as close to <paramref name="upVector"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3 upVector)
    {
        if (IsDirection(upVector)) transform.LookAt(target, upVector);
    }

    public void LookAt(KorvaneObject korvaneObject, Vector3 upVector)
    {
        ArgumentNullException.ThrowIfNull(korvaneObject);
        var other = korvaneObject.GameObject ?? throw new ArgumentException("the object to look at is gone");
        LookAt(other.transform.position, upVector);
    }

    /// <summary>Moves by <paramref name="target"/> along the object's own axes.</summary>
    public void Translate(Vector3 target) => transform.Translate(target, Space.Self);

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/> given in the object's own space.</summary>
    public void Rotate(Vector3 axis, float angle)
    {
        if (IsDirection(axis)) transform.Rotate(axis, angle, Space.Self);
    }

    /// <summary>One step of <paramref name="rotSpeed"/> degrees about the world axis through <paramref name="centerPos"/>; the caller scales by frame time.</summary>
    public void RotateAround(Vector3 centerPos, Vector3 rotAxis, float rotSpeed)
    {
        if (IsDirection(rotAxis)) transform.RotateAround(centerPos, rotAxis, rotSpeed);
    }

    public Vector3 GetWorldPoint(Vector3 point) => transform.TransformPoint(point);
    public Vector3 GetRelativePoint(Vector3 point) => transform.InverseTransformPoint(point);
    public Vector3 GetWorldDirection(Vector3 point) => transform.TransformDirection(point);
    public Vector3 GetRelativeDirection(Vector3 point) => transform.InverseTransformDirection(point);
    public Vector3 InverseTransformDirection(Vector3 direction) => transform.InverseTransformDirection(direction);

    public int GetChildCount() => transform.childCount;

    public int GetSiblingIndex() => transform.GetSiblingIndex() + 1;

    /// <summary>Moves the object to place <paramref name="index"/> among its siblings (from 1; 0 or less is the second place).</summary>
    public void SetSiblingIndex(int index) => transform.SetSiblingIndex(KorvaneEnvironment.FixIndex(index));

    /// <summary>The direct child at place <paramref name="index"/> (from 1), its node added and activated; nil past the last child.</summary>
    public KorvaneObject? GetChild(int index)
    {
        int place = KorvaneEnvironment.FixIndex(index);
        return place < transform.childCount ? Owner.GetKorvaneObject(transform.GetChild(place)) : null;
    }

    public LuaTable GetChildren(bool includeSelf, bool includeInactive) => Owner.GetChildren(includeSelf, includeInactive);

    /// <summary>
    /// The first object named exactly <paramref name="name"/>: with <paramref name="findRecursive"/> anywhere
    /// under this one, depth first along the tree's child order (a child, its subtree, then the next child);
    /// otherwise among the direct children only. Nil when none matches.
    /// </summary>
    public KorvaneObject? FindChild(string name, bool findRecursive)
    {
        var node = Owner.MonoChild!;
        var found = findRecursive ? TreeWalk.FirstNamed(node, name) : DirectChild(name);
        return found is null ? null : Owner.GetKorvaneObject(found.transform);
    }

    KorvaneMonoChild? DirectChild(string name)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is var child && child.name == name)
                return KorvaneMonoChild.GetMonoChild(child.gameObject, false);
        return null;
    }

    /// <summary>The parent's handle in the tree; nil for an object directly under the interactable's root.</summary>
    public KorvaneObject? GetParent() => Owner.MonoChild?.Parent is { IsInteractableItself: false } parent ? parent.KorvaneObject : null;

    /// <summary>
    /// The handle of the top-level object (the one right under the interactable's root) above
    /// <paramref name="trform"/>, or above this object when none is given; nil for the root itself and for
    /// a transform outside the interactable.
    /// </summary>
    public KorvaneObject? GetRoot(Transform? trform = null)
    {
        var root = Owner.Interactable?.transform;
        for (var t = trform ?? transform; t is not null; t = t.parent)
            if (t.parent is { } up && up == root)
                return Owner.GetKorvaneObject(t);
        return null;
    }

    /// <summary>Moves the object under <paramref name="parentObject"/>'s object, or under the interactable's root when none; the tree logs a refusal.</summary>
    public void SetParent(KorvaneObject? parentObject = null) =>
        Owner.MonoChild!.SetParent(parentObject?.GameObject?.transform);

    KorvaneObject Owner => pObj ?? throw new InvalidOperationException("the transform wrapper was released");

    static bool IsDirection(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z) && v.sqrMagnitude > 1e-12f;
}
