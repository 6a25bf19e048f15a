using Engine;

namespace Korvane.API;

/// <summary>The handle of an asynchronous instantiation: its progress, its result once done, and a way to cancel it.</summary>
public sealed class KorvaneInstantiateOperation(InstantiateOperation operation)
{
    readonly InstantiateOperation operation = operation ?? throw new ArgumentNullException(nameof(operation));

    internal InstantiateOperation Engine => operation;

    /// <summary>The new object's handle (or the copied value, for what is not an object); nothing until done.</summary>
    internal object? instantiatedObject { get; set; }

    internal bool isDone { get; set; }

    public object? GetObject() => instantiatedObject;

    public bool GetIsDone() => isDone;

    public float GetProgress() => operation.progress;

    /// <summary>Asks the engine to stop making the copy; the operation then ends without a result and the script's function is not called.</summary>
    public void Cancel() => operation.Cancel();
}
