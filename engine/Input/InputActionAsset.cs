using System.Collections;

namespace Engine.Input;

/// <summary>
/// A set of action maps and control schemes built from its JSON text (<see cref="FromJson"/>). A new
/// asset has every action disabled. A binding mask or a device restriction set here applies to every
/// binding of every map.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>
{
    readonly List<InputActionMap> mapList = [];
    readonly List<InputControlScheme> schemeList = [];

    internal InputActionAsset(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<InputActionMap> actionMaps => mapList;
    public IReadOnlyList<InputControlScheme> controlSchemes => schemeList;

    /// <summary>Only bindings of the mask's group count; none lets every binding through.</summary>
    public InputBinding? bindingMask { get; set; }

    /// <summary>Only controls of these device layouts ("Keyboard", "Mouse", "Touchscreen") count; none lets every device through.</summary>
    public IReadOnlyList<string>? devices { get; set; }

    public IEnumerable<InputBinding> bindings => mapList.SelectMany(map => map.bindings);

    /// <summary>Builds an asset from its JSON text; text that does not describe one is a <see cref="FormatException"/>.</summary>
    public static InputActionAsset FromJson(string json) => InputActionAssetReader.Read(json);

    public void Enable()
    {
        foreach (var map in mapList) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in mapList) map.Disable();
    }

    public bool enabled => mapList.Count > 0 && mapList.TrueForAll(map => map.enabled);

    public bool Contains(InputAction action) => action?.actionMap.asset == this;

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        foreach (var map in mapList)
            if (string.Equals(map.name, nameOrId, StringComparison.OrdinalIgnoreCase) || map.id == nameOrId) return map;
        return throwIfNotFound ? throw new ArgumentException($"Cannot find action map '{nameOrId}' in '{name}'", nameof(nameOrId)) : null;
    }

    /// <summary>An action by name or id, or by "Map/Action"; none, or an error when <paramref name="throwIfNotFound"/>.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        int slash = actionNameOrId.IndexOf('/');
        var found = slash > 0
            ? FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..])
            : mapList.Select(map => map.FindAction(actionNameOrId)).FirstOrDefault(action => action is not null);
        return found ?? (throwIfNotFound ? throw new ArgumentException($"Cannot find action '{actionNameOrId}' in '{name}'", nameof(actionNameOrId)) : null);
    }

    /// <summary>
    /// The index, within its action's bindings, of the first binding matching the mask's non-empty name,
    /// id, path, groups and action; -1 and no action when none does.
    /// </summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        foreach (var candidate in this)
        {
            for (int i = 0; i < candidate.bindings.Count; i++)
            {
                if (!Matches(mask, candidate.bindings[i])) continue;
                action = candidate;
                return i;
            }
        }
        action = null;
        return -1;
    }

    public InputControlScheme? FindControlScheme(string schemeName)
    {
        ArgumentNullException.ThrowIfNull(schemeName);
        return schemeList.Find(scheme => string.Equals(scheme.name, schemeName, StringComparison.OrdinalIgnoreCase));
    }

    public IEnumerator<InputAction> GetEnumerator() => mapList.SelectMany(map => map.actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Add(InputActionMap map) => mapList.Add(map);

    internal void Add(InputControlScheme scheme) => schemeList.Add(scheme);

    static bool Matches(InputBinding mask, InputBinding binding) =>
        Field(mask.name, binding.name) && Field(mask.id, binding.id) && Field(mask.path, binding.path)
        && Field(mask.action, binding.action) && (string.IsNullOrEmpty(mask.groups) || binding.HasGroup(mask.groups));

    static bool Field(string? wanted, string actual) => string.IsNullOrEmpty(wanted) || string.Equals(wanted, actual, StringComparison.OrdinalIgnoreCase);

    public override string ToString() => name;
}
