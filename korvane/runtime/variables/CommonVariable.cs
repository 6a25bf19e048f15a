namespace Korvane.Runtime;

/// <summary>
/// The holder of one value of type <typeparamref name="T"/>. Each holder decides when a new value counts as
/// a change; the value is stored either way.
/// </summary>
public abstract class CommonVariable<T> : ICommonVariable
{
    public T value;
    bool isDirty;

    protected CommonVariable(T initial) => value = initial;

    public bool IsDirty
    {
        get => isDirty;
        set => isDirty = value;
    }

    public object? GetValue() => value;

    /// <summary>A value of another type (null for the value types) is refused before anything changes.</summary>
    public void SetValue(object? newValue)
    {
        var next = Accept(newValue);
        if (Differs(value, next))
            isDirty = true;
        value = next;
    }

    protected abstract bool Differs(T current, T next);

    T Accept(object? newValue) => newValue switch
    {
        T accepted => accepted,
        null when default(T) is null => default!,
        _ => throw new InvalidCastException(
            $"{GetType().Name} holds a {typeof(T).Name}, not {newValue?.GetType().Name ?? "null"}."),
    };
}
