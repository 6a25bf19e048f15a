namespace Engine.Input;

/// <summary>
/// A plain binding or a whole composite, with its paths parsed once: what an action reads each frame.
/// Masks and device restrictions apply to each control (a composite head has no groups of its own).
/// </summary>
sealed class ResolvedBinding
{
    readonly (ControlSource Source, InputBinding Binding)[] controls;
    readonly PartDirection[] parts;
    readonly StickDeadzone? deadzone;

    ResolvedBinding((ControlSource, InputBinding)[] controls, PartDirection[] parts, HoldInteraction? hold, StickDeadzone? deadzone, bool isComposite)
    {
        this.controls = controls;
        this.parts = parts;
        this.deadzone = deadzone;
        Hold = hold;
        IsComposite = isComposite;
    }

    public HoldInteraction? Hold { get; }
    public bool IsComposite { get; }

    /// <summary>A vector value: a composite, or a control that moves in two dimensions.</summary>
    public bool IsVector => IsComposite || controls[0].Source.IsVector;

    enum PartDirection { Up, Down, Left, Right }

    public static ResolvedBinding Plain(InputBinding binding, string where) => new(
        [(ControlPath.Parse(binding.path), binding)], [],
        BindingModifiers.ReadInteractions(binding.interactions, where),
        BindingModifiers.ReadProcessors(binding.processors, where),
        isComposite: false);

    /// <summary>A "Dpad" or "2DVector" composite: its parts named up, down, left and right in any case.</summary>
    public static ResolvedBinding Composite(InputBinding head, IReadOnlyList<InputBinding> partBindings, string where)
    {
        if (head.path is not ("Dpad" or "2DVector"))
            throw new FormatException($"{where}: unknown composite kind \"{head.path}\"");
        var directions = new PartDirection[partBindings.Count];
        var controls = new (ControlSource, InputBinding)[partBindings.Count];
        for (int i = 0; i < partBindings.Count; i++)
        {
            var part = partBindings[i];
            directions[i] = Enum.TryParse<PartDirection>(part.name, ignoreCase: true, out var direction)
                ? direction
                : throw new FormatException($"{where}: composite part \"{part.name}\" is not up, down, left or right");
            controls[i] = (ControlPath.Parse(part.path), part);
        }
        return new(controls, directions,
            BindingModifiers.ReadInteractions(head.interactions, where),
            BindingModifiers.ReadProcessors(head.processors, where),
            isComposite: true);
    }

    /// <summary>
    /// The binding's value after its processor, and the name of the control that gave it ("" at rest).
    /// Composite parts count as buttons and the result is normalised, so two keys at once give a unit diagonal.
    /// </summary>
    public Vector2 Read(DeviceState state, InputBinding? mask, IReadOnlyList<string>? devices, out string controlName)
    {
        controlName = "";
        Vector2 value;
        if (!IsComposite)
        {
            var (source, binding) = controls[0];
            value = Allowed(source, binding, mask, devices) ? state.Read(source) : Vector2.zero;
            if (value != Vector2.zero) controlName = source.Name;
        }
        else
        {
            float up = 0f, down = 0f, left = 0f, right = 0f;
            for (int i = 0; i < controls.Length; i++)
            {
                var (source, binding) = controls[i];
                if (!Allowed(source, binding, mask, devices) || state.Read(source).x < BindingModifiers.DefaultPressPoint) continue;
                if (controlName.Length == 0) controlName = source.Name;
                switch (parts[i])
                {
                    case PartDirection.Up: up = 1f; break;
                    case PartDirection.Down: down = 1f; break;
                    case PartDirection.Left: left = 1f; break;
                    case PartDirection.Right: right = 1f; break;
                }
            }
            value = new Vector2(right - left, up - down);
            if (value.sqrMagnitude > 0f) value = value.normalized;
        }
        return deadzone is { } zone ? zone.Apply(value) : value;
    }

    static bool Allowed(ControlSource source, InputBinding binding, InputBinding? mask, IReadOnlyList<string>? devices)
    {
        if (source.Kind == ControlKind.None) return false;
        if (mask is { } m && !string.IsNullOrEmpty(m.groups) && !binding.HasGroup(m.groups)) return false;
        return devices is null || devices.Contains(source.Device);
    }
}
