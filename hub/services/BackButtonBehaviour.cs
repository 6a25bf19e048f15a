using Engine;
using Engine.Hosting;

namespace KorvaneHub.Utility;

/// <summary>
/// The stack of back-key actions: screens register one while shown, and a release of the back key (the
/// Escape key on the desktop) runs the newest one, at most one per release. Creating the component
/// empties the stack, so each scene starts with none.
/// </summary>
public sealed class BackButtonBehaviour : Behaviour
{
    // Insertion-ordered; an action is one entry however often it is added.
    static readonly List<(Action Action, bool AutoRemove)> listenerQueue = [];

    static BackButtonBehaviour() => ProcessState.Register(typeof(BackButtonBehaviour), listenerQueue.Clear);

    public static int Count => listenerQueue.Count;

    /// <summary>Adds the action at the top; an action already present keeps its place and its flag.</summary>
    public static void AddListener(Action action, bool autoRemove)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IndexOf(action) < 0) listenerQueue.Add((action, autoRemove));
    }

    public static void RemoveListener(Action action)
    {
        int index = IndexOf(action);
        if (index >= 0) listenerQueue.RemoveAt(index);
    }

    protected override void Awake() => listenerQueue.Clear();

    protected override void Update()
    {
        if (listenerQueue.Count == 0 || FrameLoop.Current?.Input.WasReleased(Key.Escape) != true) return;
        var (action, autoRemove) = listenerQueue[^1];
        action();
        // The action may have removed itself already (a popup closing on back).
        if (autoRemove) RemoveListener(action);
    }

    static int IndexOf(Action action) => listenerQueue.FindIndex(entry => entry.Action == action);
}
