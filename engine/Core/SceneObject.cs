namespace Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and the
/// components added to it. An object made with the constructor lives at the root of the current
/// loop's scene; one made with <see cref="CreateTemplate"/> belongs to no scene: it is the source of
/// copies, and none of its behaviours ever wake.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const int LayerCount = 32;
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> components = [];
    bool activeSelfField = true;
    string tagField = DefaultTag;
    int layerField;

    /// <summary>Cached: the object and all its parents are active and it is in a scene. Kept by <see cref="Activation"/>.</summary>
    internal bool activeInHierarchyField;

    /// <summary>Set while destruction runs the hooks of the subtree: the object counts as inactive and cannot change shape.</summary>
    internal bool isBeingDestroyed;

    public SceneObject(string name = "New Object") : this(name, CurrentScene(), typeof(Transform)) { }

    SceneObject(string name, Scene? scene, Type transformType)
    {
        this.name = name;
        this.scene = scene;
        transform = (Transform)Activator.CreateInstance(transformType)!;
        transform.Attach(this);
        components.Add(transform);
        if (scene is null) return;
        scene.roots.Add(transform);
        Activation.Refresh(this);
    }

    /// <summary>Makes an object outside every scene, for templates that are copied with <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, typeof(Transform));

    /// <summary>A detached object with a transform of the given type, for copies under construction.</summary>
    internal static SceneObject CreateDetached(string name, Type transformType) => new(name, null, transformType);

    static Scene CurrentScene() => (FrameLoop.Current ?? throw FrameLoop.NoLoop()).Scene;

    public override string name
    {
        get => base.name;
        set => base.name = value ?? "";
    }

    public Transform transform { get; private set; }

    /// <summary>The scene the object is in; none for a template.</summary>
    public Scene? scene { get; internal set; }

    public bool IsTemplate => scene is null;

    public string tag
    {
        get => tagField;
        set => tagField = value ?? throw new ArgumentNullException(nameof(value), "a tag is a text; use \"Untagged\" for none");
    }

    public int layer
    {
        get => layerField;
        set
        {
            if ((uint)value >= LayerCount)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a layer is 0 to {LayerCount - 1}");
            layerField = value;
        }
    }

    public bool activeSelf => activeSelfField;

    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>
    /// Sets the object's own active flag. When that changes whether it is active in the hierarchy,
    /// the enable or disable hooks of the subtree run before this returns.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot activate or deactivate '{name}': it is destroyed");
        if (activeSelfField == value) return;
        activeSelfField = value;
        Activation.Refresh(this);
    }

    /// <summary>
    /// Active for lookups: active in the hierarchy for a scene object; for a template, its own flag and
    /// its parents' (a template is never active in a hierarchy, yet its copies will be).
    /// </summary>
    internal bool CountsAsActive =>
        scene is not null ? activeInHierarchyField : activeSelfField && (transform.parent?.gameObject.CountsAsActive ?? true);

    /// <summary>Moves a detached tree into the scene of <paramref name="parent"/> (or <paramref name="sceneAtRoot"/>) and wakes it.</summary>
    internal void Integrate(Transform? parent, Scene? sceneAtRoot)
    {
        if (parent is not null && (parent.IsDestroyed || parent.gameObject.isBeingDestroyed))
            throw new ArgumentException($"cannot place a copy under '{parent.name}': it is destroyed", nameof(parent));
        var target = parent is null ? sceneAtRoot : parent.gameObject.scene;
        SetSceneOfSubtree(target);
        transform.AttachTo(parent, target);
        Activation.Refresh(this);
    }

    void SetSceneOfSubtree(Scene? target)
    {
        scene = target;
        foreach (var child in transform.children)
            child.gameObject.SetSceneOfSubtree(target);
    }

    /// <summary>Swaps in a transform of a more specific type (a rectangle transform for UI), keeping its place and pose.</summary>
    internal Transform ReplaceTransform(Type transformType)
    {
        var old = transform;
        var replacement = (Transform)Activator.CreateInstance(transformType)!;
        replacement.Attach(this);
        replacement.TakeOverFrom(old);
        components[0] = replacement;
        transform = replacement;
        old.FinishDestroy();
        return replacement;
    }

    internal override void DestroyNow() => Destruction.DestroyObject(this);

    /// <summary>Marks the object destroyed once destruction has run the hooks of its subtree.</summary>
    internal void FinishDestroy() => base.DestroyNow();
}
