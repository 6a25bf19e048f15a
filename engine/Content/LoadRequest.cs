namespace Engine.Content;

/// <summary>
/// A load that finishes on a later frame. A routine can yield it; <see cref="completed"/> runs on the
/// main thread when it finishes, at once for a listener added after that.
/// </summary>
public sealed class LoadRequest<T> : CustomYieldInstruction where T : class
{
    Action<LoadRequest<T>>? onCompleted;

    internal LoadRequest() { }

    public bool isDone { get; private set; }

    /// <summary>What was loaded; null while loading and when the load failed.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !isDone;

    public event Action<LoadRequest<T>> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                onCompleted += value;
        }
        remove => onCompleted -= value;
    }

    internal void Finish(T? result, string? error)
    {
        if (isDone)
            throw new InvalidOperationException("The load has already finished.");
        (Result, Error, isDone) = (result, error, true);
        var listeners = onCompleted;
        onCompleted = null;
        listeners?.Invoke(this);
    }
}
