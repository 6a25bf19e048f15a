namespace Engine.Input;

/// <summary>
/// A named input of an action map, fed by its bindings. While enabled it is evaluated once per frame at
/// the start of the frame: its value is the value of its most actuated binding, and the changes of that
/// value raise <see cref="started"/>, <see cref="performed"/> and <see cref="canceled"/> as its
/// <see cref="type"/> (or a binding's hold interaction) says. A listener that throws is logged; the
/// others are still called.
/// </summary>
public sealed partial class InputAction
{
    const float ReleasePoint = BindingModifiers.DefaultPressPoint * 0.75f;
    // Hold durations are floats and frame times doubles: 0.1f is a little more than 0.1 frames of 0.05 s add up to.
    const double HoldTolerance = 1e-6;

    readonly ResolvedBinding[] resolved;
    Vector2 value;
    bool valueIsVector;
    float actuation;
    string controlName = "";
    double phaseStartTime;
    // The loop's input system the action is registered with while enabled.
    InputSystem? system;
    // The binding with the largest actuation this frame (none at rest), and the one that began the current press.
    ResolvedBinding? strongest, driver;
    // An action that skips the initial state check ignores controls already actuated when it is enabled until they rest.
    bool waitingForRest;

    internal InputAction(InputActionMap map, string name, InputActionType type, string id, string expectedControlType,
        string processors, string interactions, bool initialStateCheck, IReadOnlyList<InputBinding> bindings, ResolvedBinding[] resolved)
    {
        actionMap = map;
        this.name = name;
        this.type = type;
        this.id = id;
        this.expectedControlType = expectedControlType;
        this.processors = processors;
        this.interactions = interactions;
        this.initialStateCheck = initialStateCheck;
        this.bindings = bindings;
        this.resolved = resolved;
    }

    public InputActionMap actionMap { get; }
    public string name { get; }
    public InputActionType type { get; }
    public string id { get; }
    public string expectedControlType { get; }
    public string processors { get; }
    public string interactions { get; }
    public bool initialStateCheck { get; }

    /// <summary>Its bindings in order: plain ones, and each composite's head followed by its parts.</summary>
    public IReadOnlyList<InputBinding> bindings { get; }

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;
    public bool enabled => phase != InputActionPhase.Disabled;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    public void Enable()
    {
        if (enabled) return;
        system = InputSystem.current;
        phase = InputActionPhase.Waiting;
        Evaluate(system.State);
        waitingForRest = !initialStateCheck && actuation > 0f;
        if (waitingForRest) Rest();
        system.Register(this);
    }

    /// <summary>Stops reading the bindings; an action in the middle of a press is canceled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        Rest();
        if (phase is InputActionPhase.Started or InputActionPhase.Performed)
            Raise(canceled, InputActionPhase.Canceled, system!.Time);
        phase = InputActionPhase.Disabled;
        driver = null;
        system!.Unregister(this);
        system = null;
    }

    /// <summary>
    /// The current value: a float for keys and buttons, a <see cref="Vector2"/> for sticks, positions and
    /// composites. At rest (or disabled) every type reads as its default.
    /// </summary>
    public TValue ReadValue<TValue>() where TValue : struct
    {
        if (actuation == 0f) return default;
        if (typeof(TValue) == typeof(Vector2) && valueIsVector) return (TValue)(object)value;
        if (typeof(TValue) == typeof(float) && !valueIsVector) return (TValue)(object)value.x;
        throw new InvalidOperationException(
            $"The action \"{name}\" gives a {(valueIsVector ? nameof(Vector2) : "float")} value, not a {typeof(TValue).Name}.");
    }

    /// <summary>Whether the value is past the press point (half way), whatever the interactions.</summary>
    public bool IsPressed() => enabled && actuation >= BindingModifiers.DefaultPressPoint;

    internal void Update(DeviceState state, double time)
    {
        var previous = value;
        Evaluate(state);
        if (waitingForRest)
        {
            if (actuation > 0f)
            {
                Rest();
                return;
            }
            waitingForRest = false;
        }
        // A press runs its whole cycle under the interaction of the binding that began it.
        if (phase is InputActionPhase.Waiting or InputActionPhase.Canceled) driver = strongest;
        if (driver?.Hold is { } hold) StepHold(hold, time);
        else StepDefault(previous, time);
    }

    void Evaluate(DeviceState state)
    {
        var mask = actionMap.asset.bindingMask;
        var devices = actionMap.asset.devices;
        Rest();
        valueIsVector = resolved.Length > 0 && resolved[0].IsVector;
        foreach (var binding in resolved)
        {
            var candidate = binding.Read(state, mask, devices, out string control);
            float strength = candidate.magnitude;
            // Ties keep the earlier binding.
            if (strength <= actuation) continue;
            strongest = binding;
            value = candidate;
            valueIsVector = binding.IsVector;
            actuation = strength;
            controlName = control;
        }
    }

    void Rest()
    {
        value = Vector2.zero;
        actuation = 0f;
        controlName = "";
        strongest = null;
    }

    void StepDefault(Vector2 previous, double time)
    {
        switch (type)
        {
            case InputActionType.Button:
                if (phase == InputActionPhase.Waiting && actuation > 0f)
                    Raise(started, InputActionPhase.Started, time);
                if (phase == InputActionPhase.Started && actuation >= BindingModifiers.DefaultPressPoint)
                    Raise(performed, InputActionPhase.Performed, time);
                else if ((phase == InputActionPhase.Started && actuation == 0f) || (phase == InputActionPhase.Performed && actuation < ReleasePoint))
                    Cancel(time);
                break;
            case InputActionType.Value:
                if (phase == InputActionPhase.Waiting && actuation > 0f)
                {
                    Raise(started, InputActionPhase.Started, time);
                    Raise(performed, InputActionPhase.Performed, time);
                }
                else if (phase == InputActionPhase.Performed && actuation == 0f)
                    Cancel(time);
                else if (phase == InputActionPhase.Performed && !SameValue(previous, value))
                    Raise(performed, InputActionPhase.Performed, time);
                break;
            case InputActionType.PassThrough:
                if (!SameValue(previous, value))
                    Raise(performed, InputActionPhase.Performed, time);
                break;
        }
    }

    void StepHold(HoldInteraction hold, double time)
    {
        bool held = actuation >= hold.PressPoint;
        if (phase == InputActionPhase.Waiting && held)
            Raise(started, InputActionPhase.Started, time);
        else if (phase is InputActionPhase.Started or InputActionPhase.Performed && !held)
            Cancel(time);
        else if (phase == InputActionPhase.Started && time - phaseStartTime >= hold.Duration - HoldTolerance)
            Raise(performed, InputActionPhase.Performed, time);
    }

    void Cancel(double time)
    {
        Raise(canceled, InputActionPhase.Canceled, time);
        phase = InputActionPhase.Waiting;
    }

    void Raise(Action<CallbackContext>? listeners, InputActionPhase newPhase, double time)
    {
        if (phase == InputActionPhase.Waiting) phaseStartTime = time;
        phase = newPhase;
        if (listeners is null) return;
        var context = new CallbackContext(this, newPhase, controlName, time, phaseStartTime);
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<CallbackContext>)listener)(context);
            }
            catch (Exception e)
            {
                Log.Error($"an input listener of the action \"{name}\" failed: {e}");
            }
        }
    }

    // Exact comparison: the vector operator tolerates tiny differences, and every change is a notice.
    static bool SameValue(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    public override string ToString() => $"{actionMap.name}/{name}";
}
