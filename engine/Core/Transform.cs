namespace Engine;

/// <summary>
/// Where an object sits: its parent, its children in order and its pose. Every object has exactly
/// one, made with the object.
/// </summary>
public partial class Transform : Component
{
    internal List<Transform> children = [];
    Transform? parentField;

    /// <summary>The parent, or none at the root. Setting it keeps the world pose, as <see cref="SetParent"/> does by default.</summary>
    public Transform? parent
    {
        get => parentField;
        set => SetParent(value);
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {children.Count} children");
        return children[index];
    }

    /// <summary>
    /// The child with this name, or a descendant by a path of names separated by '/' ("Arm/Hand").
    /// The first match in child order wins; none when nothing matches.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.name == part);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (the scene root for none), as its last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        var obj = gameObject;
        if (IsDestroyed || obj.isBeingDestroyed)
            throw new InvalidOperationException($"cannot re-parent '{name}': it is destroyed");
        if (newParent is not null)
        {
            if (newParent.IsDestroyed || newParent.gameObject.isBeingDestroyed)
                throw new ArgumentException($"cannot put '{name}' under '{newParent.name}': the parent is destroyed", nameof(newParent));
            if (newParent == this || newParent.IsDescendantOf(this))
                throw new ArgumentException($"cannot put '{name}' under itself or one of its descendants", nameof(newParent));
            if (newParent.gameObject.scene != obj.scene)
                throw new InvalidOperationException(
                    $"cannot put '{name}' under '{newParent.name}': a template and a scene object cannot share a tree; instantiate the template instead");
        }
        if (newParent == parentField) return;
        var worldPose = CaptureWorldPose();
        Siblings?.Remove(this);
        AttachTo(newParent, obj.scene);
        if (worldPositionStays) RestoreWorldPose(worldPose);
        Activation.Refresh(obj);
    }

    /// <summary>Position among the siblings (the scene's roots for a root object).</summary>
    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    /// <summary>Moves the object to <paramref name="index"/> among its siblings; out-of-range values go to the nearest end.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        if (siblings is null) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    internal bool IsDescendantOf(Transform ancestor)
    {
        for (var t = parentField; t is not null; t = t.parentField)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>The list this transform is kept in: its parent's children or its scene's roots; none for a template root.</summary>
    List<Transform>? Siblings => parentField?.children ?? gameObject.scene?.roots;

    /// <summary>Appends this transform to <paramref name="newParent"/>'s children, or to the roots of <paramref name="scene"/>.</summary>
    internal void AttachTo(Transform? newParent, Scene? scene)
    {
        parentField = newParent;
        (newParent?.children ?? scene?.roots)?.Add(this);
        MarkWorldPoseChanged();
    }

    /// <summary>Removes this transform from its parent or scene, leaving the subtree whole; used once it is destroyed.</summary>
    internal void Detach()
    {
        Siblings?.Remove(this);
        parentField = null;
    }

    /// <summary>Takes the place, children and pose of the transform being replaced.</summary>
    internal void TakeOverFrom(Transform old)
    {
        parentField = old.parentField;
        children = old.children;
        old.children = [];
        foreach (var child in children) child.parentField = this;
        var siblings = Siblings;
        if (siblings is not null) siblings[siblings.IndexOf(old)] = this;
        CopyLocalPoseFrom(old);
    }

    private protected override void CheckDestroyable() =>
        throw new InvalidOperationException($"a transform cannot be destroyed on its own; destroy '{name}' instead");
}
