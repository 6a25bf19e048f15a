using Engine;
using Engine.Web;

namespace Korvane.Utilities;

/// <summary>
/// The handle of one image download, and through <see cref="_CurrentOperations"/> the registry of the
/// downloads whose request is in flight (at most two). Main thread only.
/// </summary>
public sealed class ResourceDownloadOperation
{
    static readonly List<ResourceDownloadOperation> _CurrentOperations = [];

    static ResourceDownloadOperation() => ProcessState.Register(typeof(ResourceDownloadOperation), _CurrentOperations.Clear);

    internal ResourceDownloadOperation(Behaviour hostComponent) => this.hostComponent = hostComponent;

    /// <summary>The download's routine on its host.</summary>
    public Coroutine? routine { get; internal set; }

    public Behaviour hostComponent { get; }

    /// <summary>The request while it is in flight.</summary>
    internal WebRequest? request { get; set; }

    internal static int RunningCount => _CurrentOperations.Count;

    internal static bool IsRegistered(ResourceDownloadOperation operation) => _CurrentOperations.Contains(operation);

    public void Register()
    {
        if (!_CurrentOperations.Contains(this)) _CurrentOperations.Add(this);
    }

    public void Clean() => _CurrentOperations.Remove(this);

    /// <summary>Stops the download: nothing is delivered, its request is aborted and its slot freed.</summary>
    public void Kill()
    {
        // Stopping the routine runs its clean-up, which aborts the request; a host already gone has no routine left.
        if (routine is not null && !hostComponent.IsDestroyed) hostComponent.StopCoroutine(routine);
        request?.Dispose();
        request = null;
        Clean();
    }
}
