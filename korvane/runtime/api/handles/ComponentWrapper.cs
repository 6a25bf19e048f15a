namespace Korvane.API;

/// <summary>
/// A wrapper of one engine component of type <typeparamref name="T"/>, looked up once when the wrapper is
/// made: a component that something else adds later is not seen, unless <see cref="KorvaneComponent.IsValid"/>
/// adds it for a wrapper that adds. Subclasses reach the component through <see cref="Wrapped"/>.
/// </summary>
public abstract class ComponentWrapper<T> : KorvaneComponent where T : Engine.Component
{
    readonly bool adds;
    T? component;

    private protected ComponentWrapper(KorvaneObject? pObj, bool addsMissing) : base(pObj)
    {
        adds = addsMissing;
        component = pObj?.GameObject?.GetComponent<T>();
    }

    /// <summary>The wrapped component, or a script error naming what is missing, for members that need it.</summary>
    private protected T Wrapped =>
        component is { IsDestroyed: false } present ? present
        : throw new InvalidOperationException($"the object has no {typeof(T).Name} (ask IsValid first)");

    /// <summary>The wrapped component when it is there, for the members that test for it themselves.</summary>
    private protected T? Present => component is { IsDestroyed: false } present ? present : null;

    public override bool IsValid(bool autoAdd)
    {
        if (!base.IsValid(autoAdd)) return false;
        if (component is null or { IsDestroyed: true } && autoAdd && adds && pObj!.GameObject is { } obj)
        {
            component = (T)obj.AddComponent(typeof(T));
            OnAdded(component);
        }
        return component is { IsDestroyed: false };
    }

    /// <summary>Called once when <see cref="IsValid"/> has added the missing component, to set it up.</summary>
    private protected virtual void OnAdded(T added) { }

    internal override void Dispose()
    {
        base.Dispose();
        component = null;
    }
}
