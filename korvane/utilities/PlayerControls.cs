using System.Collections;
using Engine.Input;

namespace Korvane.Utilities;

/// <summary>
/// The app's input vocabulary: the actions asset "PlayerControls" with the maps "Player" and "UI" and
/// the five control schemes, built from its embedded JSON text. Every map and action is looked up by
/// name when it is made (a missing one is an error). A new instance has every action disabled.
/// </summary>
public sealed partial class PlayerControls : IDisposable, IEnumerable<InputAction>
{
    readonly InputActionMap m_Player;
    readonly InputActionMap m_UI;
    readonly CallbackList<IPlayerActions> playerCallbacks;
    readonly CallbackList<IUIActions> uiCallbacks;
    readonly Dictionary<string, int> schemeIndices = new(StringComparer.Ordinal);

    public PlayerControls()
    {
        asset = InputActionAsset.FromJson(AssetJson);
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Move = Find(m_Player, "Move");
        m_Player_Look = Find(m_Player, "Look");
        m_Player_Pause = Find(m_Player, "Pause");
        m_Player_Swipe = Find(m_Player, "Swipe");
        m_Player_RightMouseButton = Find(m_Player, "RightMouseButton");
        m_Player_LeftMouseButton = Find(m_Player, "LeftMouseButton");
        m_Player_InteractKey = Find(m_Player, "InteractKey");
        m_Player_MousePosition = Find(m_Player, "MousePosition");
        m_Player_DeltaPosition = Find(m_Player, "DeltaPosition");
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        m_UI_Navigate = Find(m_UI, "Navigate");
        m_UI_Submit = Find(m_UI, "Submit");
        m_UI_Cancel = Find(m_UI, "Cancel");
        m_UI_Point = Find(m_UI, "Point");
        m_UI_Click = Find(m_UI, "Click");
        m_UI_ScrollWheel = Find(m_UI, "ScrollWheel");
        m_UI_MiddleClick = Find(m_UI, "MiddleClick");
        m_UI_RightClick = Find(m_UI, "RightClick");
        m_UI_TrackedDevicePosition = Find(m_UI, "TrackedDevicePosition");
        m_UI_TrackedDeviceOrientation = Find(m_UI, "TrackedDeviceOrientation");
        playerCallbacks = new CallbackList<IPlayerActions>(WirePlayer);
        uiCallbacks = new CallbackList<IUIActions>(WireUI);
    }

    public InputActionAsset asset { get; }

    /// <summary>Switches every action off; the asset holds nothing else to release.</summary>
    public void Dispose() => asset.Disable();

    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<string>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public IEnumerable<InputBinding> bindings => asset.bindings;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    public InputControlScheme KeyboardMouseScheme => Scheme("Keyboard&Mouse");
    public InputControlScheme GamepadScheme => Scheme("Gamepad");
    public InputControlScheme TouchScheme => Scheme("Touch");
    public InputControlScheme JoystickScheme => Scheme("Joystick");
    public InputControlScheme XRScheme => Scheme("XR");

    /// <summary>How many times a scheme was looked up by name rather than by its cached index.</summary>
    internal int SchemeLookups { get; private set; }

    InputControlScheme Scheme(string name)
    {
        if (!schemeIndices.TryGetValue(name, out int index))
        {
            SchemeLookups++;
            index = asset.controlSchemes.ToList().FindIndex(scheme => scheme.name == name);
            if (index < 0) throw new KeyNotFoundException($"The input actions have no control scheme \"{name}\".");
            schemeIndices[name] = index;
        }
        return asset.controlSchemes[index];
    }

    static InputAction Find(InputActionMap map, string name) => map.FindAction(name, throwIfNotFound: true)!;

    /// <summary>Subscribes (or unsubscribes) one handler to an action's started, performed and canceled notices.</summary>
    static void Wire(InputAction action, Action<InputAction.CallbackContext> handler, bool subscribe)
    {
        if (subscribe)
        {
            action.started += handler;
            action.performed += handler;
            action.canceled += handler;
        }
        else
        {
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }
    }

    /// <summary>The callback interfaces registered on one map, each wired to every action of it.</summary>
    sealed class CallbackList<TCallbacks>(Action<TCallbacks, bool> wire) where TCallbacks : class
    {
        readonly List<TCallbacks> registered = [];

        public void Add(TCallbacks? instance)
        {
            if (instance is null || registered.Contains(instance)) return;
            registered.Add(instance);
            wire(instance, true);
        }

        public void Unregister(TCallbacks instance) => wire(instance, false);

        public void Remove(TCallbacks instance)
        {
            if (registered.Remove(instance)) Unregister(instance);
        }

        public void Set(TCallbacks instance)
        {
            foreach (var each in registered) Unregister(each);
            registered.Clear();
            Add(instance);
        }
    }
}
