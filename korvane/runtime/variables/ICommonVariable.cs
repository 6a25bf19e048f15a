namespace Korvane.Runtime;

/// <summary>
/// A named value's holder: the value as a generic object, and whether it changed since it was last put
/// into a script (the dirty flag), so that only changed values are injected again. Replicated variables
/// implement it too.
/// </summary>
public interface ICommonVariable
{
    object? GetValue();

    /// <summary>Stores the value, setting the dirty flag when it differs by the holder's rule; never clears the flag.</summary>
    void SetValue(object? value);

    bool IsDirty { get; set; }
}
