namespace Engine.Input;

/// <summary>A named group of actions of an asset, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> actionList = [];
    readonly List<InputBinding> bindingList = [];

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public InputActionAsset asset { get; }
    public string name { get; }
    public string id { get; }
    public IReadOnlyList<InputAction> actions => actionList;

    /// <summary>The bindings of all its actions, in the order the asset lists them.</summary>
    public IReadOnlyList<InputBinding> bindings => bindingList;

    /// <summary>True when every action of the map is enabled (and it has any).</summary>
    public bool enabled => actionList.Count > 0 && actionList.TrueForAll(action => action.enabled);

    public void Enable()
    {
        foreach (var action in actionList) action.Enable();
    }

    public void Disable()
    {
        foreach (var action in actionList) action.Disable();
    }

    /// <summary>The action of that name (in any case) or id; none, or an error when <paramref name="throwIfNotFound"/>.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        foreach (var action in actionList)
            if (string.Equals(action.name, nameOrId, StringComparison.OrdinalIgnoreCase) || action.id == nameOrId) return action;
        return throwIfNotFound ? throw new ArgumentException($"Cannot find action '{nameOrId}' in map '{name}'", nameof(nameOrId)) : null;
    }

    internal void Add(InputAction action) => actionList.Add(action);

    internal void AddBinding(InputBinding binding) => bindingList.Add(binding);

    public override string ToString() => $"{asset.name}:{name}";
}
