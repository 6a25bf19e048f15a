namespace Engine.Input;

/// <summary>
/// One binding of an action to a control path, or the head or a part of a composite. A composite head
/// carries the composite's kind in <see cref="path"/> ("Dpad", "2DVector"); its parts follow it and name
/// the part they feed in <see cref="name"/>.
/// </summary>
public readonly record struct InputBinding(
    string name,
    string id,
    string path,
    string interactions,
    string processors,
    string groups,
    string action,
    bool isComposite,
    bool isPartOfComposite)
{
    /// <summary>A mask that lets through the bindings of one control-scheme group.</summary>
    public static InputBinding MaskByGroup(string group) => new() { groups = group };

    /// <summary>Whether <see cref="groups"/> lists <paramref name="group"/> (the list is ";"-separated and may hold empty entries).</summary>
    public bool HasGroup(string group)
    {
        foreach (var range in groups.AsSpan().Split(';'))
            if (groups.AsSpan()[range].SequenceEqual(group)) return true;
        return false;
    }
}

/// <summary>A device a control scheme needs: its layout path ("&lt;Keyboard&gt;") and whether it may be missing.</summary>
public readonly record struct DeviceRequirement(string controlPath, bool isOptional, bool isOR);

/// <summary>A named set of devices; bindings belong to it through its <see cref="bindingGroup"/>.</summary>
public sealed record InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> deviceRequirements)
{
    /// <summary>Whether a device of the layout (written "Keyboard", without brackets) is among the requirements.</summary>
    public bool Requires(string deviceLayout)
    {
        foreach (var requirement in deviceRequirements)
            if (ControlPath.DeviceOf(requirement.controlPath) == deviceLayout) return true;
        return false;
    }
}
