namespace Engine.Input;

/// <summary>How an action turns its controls' values into notices.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when a control moves off its rest value, performed on every change, canceled back at rest.</summary>
    Value,
    /// <summary>Started when touched, performed when pressed past the press point, canceled when released.</summary>
    Button,
    /// <summary>Performed on every change of value, with no start or cancel (except when disabled).</summary>
    PassThrough,
}

/// <summary>Where an action is in its started, performed, canceled cycle.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
