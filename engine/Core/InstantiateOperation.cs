namespace Engine;

/// <summary>
/// Copies being made over several frames: one copy at the start of each frame, right after the
/// main-thread queue. When the last is made, all are placed (under the parent, or at the scene root)
/// and woken in order, then <see cref="isDone"/> turns true and <see cref="completed"/> is raised.
/// A routine can yield the operation to wait for it. Cancelling, destroying the original or the
/// parent before the end destroys the copies made so far and completes with no result.
/// </summary>
public sealed class InstantiateOperation : CustomYieldInstruction
{
    readonly SceneObject original;
    readonly int count;
    readonly Transform? parent;
    readonly (Vector3 position, Quaternion rotation)? pose;
    readonly List<SceneObject> made = [];
    Action<InstantiateOperation>? completedHandlers;

    internal InstantiateOperation(SceneObject original, int count, Transform? parent, (Vector3, Quaternion)? pose)
    {
        this.original = original;
        this.count = count;
        this.parent = parent;
        this.pose = pose;
    }

    /// <summary>The share of the copies made so far, 0 to 1.</summary>
    public float progress => isDone ? 1f : made.Count / (float)count;

    public bool isDone { get; private set; }

    /// <summary>The placed copies once done; empty while running and after a cancel.</summary>
    public SceneObject[] Result { get; private set; } = [];

    public override bool KeepWaiting => !isDone;

    /// <summary>Raised once when the operation ends; a handler added after that runs at once.</summary>
    public event Action<InstantiateOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    public void Cancel() => Finish(success: false);

    internal void StepFrame()
    {
        if (isDone) return;
        if (original.IsDestroyed || parent is { IsDestroyed: true })
        {
            Finish(success: false);
            return;
        }
        made.Add(SceneObject.MakeCopy(original));
        if (made.Count == count) Finish(success: true);
    }

    void Finish(bool success)
    {
        if (isDone) return;
        isDone = true;
        if (success)
        {
            var scene = SceneObject.SceneFor(parent);
            foreach (var copy in made)
            {
                if (pose is var (position, rotation)) copy.transform.SetLocalPoseFromWorld(position, rotation, parent);
                copy.Integrate(parent, scene);
            }
            Result = made.ToArray();
        }
        else
            foreach (var copy in made) copy.DestroyNow();
        made.Clear();
        var handlers = completedHandlers;
        completedHandlers = null;
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<InstantiateOperation>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Error($"a completion handler of instantiating '{original.name}' failed: {e}", original);
            }
        }
    }
}
