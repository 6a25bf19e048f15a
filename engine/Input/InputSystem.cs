using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// The input of one frame loop: at the start of every frame (the loop's input hook) it reads what the host
/// reported, evaluates the enabled actions, then tells the any-button listeners and, while touch tracking
/// is on, the finger listeners. Each loop has its own (<see cref="current"/> is the current loop's), so a
/// test's host starts with fresh input. Screen positions are pixels from the bottom-left corner.
/// Listeners run on the main thread; one that throws is logged and the others still run.
/// </summary>
public sealed class InputSystem
{
    // Before anything else that reads input at the start of the frame.
    const int HookOrder = -1000;

    static readonly ConditionalWeakTable<FrameLoop, InputSystem> systems = [];
    static readonly Key[] allKeys = Enum.GetValues<Key>().Where(key => key != Key.None).ToArray();

    readonly FrameLoop loop;
    readonly Dictionary<string, VirtualAxis> virtualAxes = new(StringComparer.Ordinal);
    InputAction[] enabledActions = [];
    Action<string>[] anyButtonListeners = [];
    int touchTrackingUsers;

    InputSystem(FrameLoop loop)
    {
        this.loop = loop;
        // What is held already counts, so an action enabled before the next frame sees it.
        State.Read(loop.Input, Screen.height);
        loop.AddHook(FrameHook.Input, Update, HookOrder);
    }

    /// <summary>The input of <see cref="FrameLoop.Current"/>; made on first use.</summary>
    public static InputSystem current => For(FrameLoop.Current ?? throw FrameLoop.NoLoop());

    public static InputSystem For(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return systems.GetValue(loop, created => new InputSystem(created));
    }

    internal DeviceState State { get; } = new();

    /// <summary>Unscaled seconds of the frame being read.</summary>
    internal double Time => loop.Clock.UnscaledTime;

    /// <summary>The device layout that was used last: "Keyboard", "Mouse", or "" before any input.</summary>
    public string lastUsedDevice { get; private set; } = "";

    /// <summary>Raised when a finger goes down, while touch tracking is on.</summary>
    public event Action<Finger>? fingerDown;

    /// <summary>Raised when a finger goes up, while touch tracking is on.</summary>
    public event Action<Finger>? fingerUp;

    public bool touchTrackingEnabled => touchTrackingUsers > 0;

    /// <summary>
    /// Turns on finger notices and <see cref="activeFingers"/>. Each call needs its own
    /// <see cref="DisableTouchTracking"/>, so one user switching it off leaves it on for the others.
    /// </summary>
    public void EnableTouchTracking() => touchTrackingUsers++;

    public void DisableTouchTracking()
    {
        if (touchTrackingUsers > 0) touchTrackingUsers--;
    }

    /// <summary>The fingers down this frame or lifted since the last one; empty while touch tracking is off.</summary>
    public IReadOnlyList<Finger> activeFingers => touchTrackingEnabled ? State.Fingers : [];

    /// <summary>
    /// Calls <paramref name="onPress"/> with the control's name ("w", "escape", "leftButton") whenever a key
    /// or button goes down; disposing the result stops it.
    /// </summary>
    public IDisposable OnAnyButtonPress(Action<string> onPress)
    {
        ArgumentNullException.ThrowIfNull(onPress);
        anyButtonListeners = [.. anyButtonListeners, onPress];
        return new AnyButtonSubscription(this, onPress);
    }

    /// <summary>Makes the axis readable by its name; a second axis of a name already taken is refused.</summary>
    public void RegisterVirtualAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!virtualAxes.TryAdd(axis.name, axis))
            throw new InvalidOperationException($"There is already a virtual axis named \"{axis.name}\".");
    }

    public void UnregisterVirtualAxis(string name) => virtualAxes.Remove(name ?? throw new ArgumentNullException(nameof(name)));

    public bool VirtualAxisExists(string name) => virtualAxes.ContainsKey(name ?? throw new ArgumentNullException(nameof(name)));

    /// <summary>The value of the named axis, 0 when none has that name.</summary>
    public float GetVirtualAxis(string name) => virtualAxes.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var axis) ? axis.GetValue : 0f;

    internal void Register(InputAction action) => enabledActions = [.. enabledActions, action];

    internal void Unregister(InputAction action) => enabledActions = Array.FindAll(enabledActions, enabled => enabled != action);

    void Update()
    {
        var input = loop.Input;
        State.Read(input, Screen.height);
        double time = Time;
        foreach (var action in enabledActions)
            if (action.enabled) action.Update(State, time);
        ReportButtonPresses(input);
        if (touchTrackingEnabled) ReportFingers();
    }

    void ReportButtonPresses(HostInput input)
    {
        foreach (var key in allKeys)
        {
            if (!input.WasPressed(key)) continue;
            lastUsedDevice = "Keyboard";
            RaiseAnyButton(ControlPath.KeyName(key));
        }
        foreach (var finger in State.Fingers)
        {
            if (!State.WentDownThisFrame(finger.index)) continue;
            lastUsedDevice = "Mouse";
            // The hosts report the mouse's left button as finger 0; other fingers are touches.
            RaiseAnyButton(finger.index == 0 ? "leftButton" : "press");
        }
        if (input.Wheel != Vector2.zero) lastUsedDevice = "Mouse";
    }

    void RaiseAnyButton(string control)
    {
        foreach (var listener in anyButtonListeners)
            Notify(listener, control, "any-button");
    }

    void ReportFingers()
    {
        foreach (var finger in State.Fingers)
        {
            if (State.WentDownThisFrame(finger.index)) Notify(fingerDown, DownFinger(finger), "finger-down");
            if (State.WentUpThisFrame(finger.index)) Notify(fingerUp, finger, "finger-up");
        }
    }

    // A finger that went down and up between two frames is reported down first, at the same place.
    static Finger DownFinger(Finger finger) => finger with { isDown = true, delta = Vector2.zero };

    static void Notify<T>(Action<T>? listeners, T value, string what)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(value);
            }
            catch (Exception e)
            {
                Log.Error($"an input {what} listener failed: {e}");
            }
        }
    }

    sealed class AnyButtonSubscription(InputSystem system, Action<string> listener) : IDisposable
    {
        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            int index = Array.IndexOf(system.anyButtonListeners, listener);
            if (index >= 0) system.anyButtonListeners = [.. system.anyButtonListeners[..index], .. system.anyButtonListeners[(index + 1)..]];
        }
    }
}
