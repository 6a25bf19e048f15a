namespace Engine;

/// <summary>
/// A part of a <see cref="SceneObject"/>. Components are made with <see cref="SceneObject.AddComponent{T}"/>,
/// never on their own, and keep the order in which they were added.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;

    /// <summary>Set while a deferred or immediate destroy runs its hooks, so nothing re-enables it meanwhile.</summary>
    internal bool isBeingDestroyed;

    public SceneObject gameObject =>
        owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object: create components with AddComponent");

    public Transform transform => gameObject.transform;

    /// <summary>A component is named after its object; renaming it renames the object.</summary>
    public override string name
    {
        get => owner?.name ?? "";
        set => gameObject.name = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    internal void Attach(SceneObject obj) => owner = obj;

    internal override void DestroyNow() => Destruction.DestroyComponent(this);

    /// <summary>Marks the component destroyed once its object or its own destroy has run the hooks.</summary>
    internal void FinishDestroy() => base.DestroyNow();
}
