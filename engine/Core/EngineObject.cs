namespace Engine;

/// <summary>
/// Anything the engine hands out by identity: scene objects, components and assets. Each has a
/// process-wide unique id, a name and a destroyed flag that stays set once destruction has run.
/// </summary>
public abstract class EngineObject
{
    static int lastInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref lastInstanceId);

    public int InstanceId { get; }

    public virtual string name { get; set; } = "";

    public bool IsDestroyed { get; private protected set; }

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the frame in which <paramref name="seconds"/> of
    /// scaled time have passed (the current frame for 0). With no frame loop running there is no
    /// frame to wait for, so the object is destroyed at once.
    /// </summary>
    public static void Destroy(EngineObject obj, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a destroy delay is a finite number of seconds, 0 or more");
        obj.CheckDestroyable();
        var loop = FrameLoop.Current;
        if (loop is null || loop.IsDisposed)
            obj.DestroyNow();
        else
            loop.ScheduleDestroy(obj, seconds);
    }

    /// <summary>Destroys <paramref name="obj"/> now, running its disable and destroy hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.CheckDestroyable();
        obj.DestroyNow();
    }

    /// <summary>Throws when this kind of object cannot be destroyed on its own.</summary>
    private protected virtual void CheckDestroyable() { }

    /// <summary>Runs destruction once; later calls do nothing.</summary>
    internal virtual void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        ReleaseResources();
    }

    /// <summary>Called once when the object is destroyed: assets free what they hold here.</summary>
    protected virtual void ReleaseResources() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}
