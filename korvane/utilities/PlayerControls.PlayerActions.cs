/*
 * Gives typed access to the input map named "Player" and connects handler objects to its actions.
 * The constructor of PlayerControls fills the action fields, and the Player property hands out a
 * small struct that reads them back through its wrapper. Callback calls on that struct go to the
 * wrapper's playerCallbacks list, which calls WirePlayer to attach or detach an instance. The
 * registrations live in the wrapper, so separately obtained PlayerActions values act on the same
 * list.
 */
using Engine.Input;

namespace Korvane.Utilities;

public sealed partial class PlayerControls
{
    /// <summary>
    /// These fields are set once, by name lookups that throw on a missing action, so renaming an
    /// action in the asset's JSON without changing the lookup makes construction fail.
    /// </summary>
    readonly InputAction m_Player_Move;
    readonly InputAction m_Player_Look;
    readonly InputAction m_Player_Pause;
    readonly InputAction m_Player_Swipe;
    readonly InputAction m_Player_RightMouseButton;
    readonly InputAction m_Player_LeftMouseButton;
    readonly InputAction m_Player_InteractKey;
    readonly InputAction m_Player_MousePosition;
    readonly InputAction m_Player_DeltaPosition;

    /// <summary>
    /// Each read makes a new struct holding just a reference to this object, so a copy stays in
    /// step with it.
    /// </summary>
    public PlayerActions Player => new(this);

    /// <summary>The handlers of the "Player" map's actions, in its order.</summary>
    public interface IPlayerActions
    {
        /// <summary>
        /// Wire attaches each handler to started, performed and canceled alike, so an
        /// implementation must look at the context to tell which notice it received.
        /// </summary>
        void OnMove(InputAction.CallbackContext context);
        void OnLook(InputAction.CallbackContext context);
        void OnPause(InputAction.CallbackContext context);
        void OnSwipe(InputAction.CallbackContext context);
        void OnRightMouseButton(InputAction.CallbackContext context);
        void OnLeftMouseButton(InputAction.CallbackContext context);
        void OnInteractKey(InputAction.CallbackContext context);
        void OnMousePosition(InputAction.CallbackContext context);
        void OnDeltaPosition(InputAction.CallbackContext context);
    }

    /// <summary>
    /// Runs with true to attach and false to detach, covering nine actions with three events each,
    /// 27 subscriptions per instance. Detaching works because a delegate made again from the same
    /// instance and method equals the earlier one. A new action needs a line here, or its handler
    /// is never called.
    /// </summary>
    void WirePlayer(IPlayerActions instance, bool subscribe)
    {
        Wire(m_Player_Move, instance.OnMove, subscribe);
        Wire(m_Player_Look, instance.OnLook, subscribe);
        Wire(m_Player_Pause, instance.OnPause, subscribe);
        Wire(m_Player_Swipe, instance.OnSwipe, subscribe);
        Wire(m_Player_RightMouseButton, instance.OnRightMouseButton, subscribe);
        Wire(m_Player_LeftMouseButton, instance.OnLeftMouseButton, subscribe);
        Wire(m_Player_InteractKey, instance.OnInteractKey, subscribe);
        Wire(m_Player_MousePosition, instance.OnMousePosition, subscribe);
        Wire(m_Player_DeltaPosition, instance.OnDeltaPosition, subscribe);
    }

    /// <summary>The "Player" map seen through its actions.</summary>
    public readonly struct PlayerActions(PlayerControls wrapper)
    {
        public InputAction Move => wrapper.m_Player_Move;
        public InputAction Look => wrapper.m_Player_Look;
        public InputAction Pause => wrapper.m_Player_Pause;
        public InputAction Swipe => wrapper.m_Player_Swipe;
        public InputAction RightMouseButton => wrapper.m_Player_RightMouseButton;
        public InputAction LeftMouseButton => wrapper.m_Player_LeftMouseButton;
        public InputAction InteractKey => wrapper.m_Player_InteractKey;
        public InputAction MousePosition => wrapper.m_Player_MousePosition;
        public InputAction DeltaPosition => wrapper.m_Player_DeltaPosition;

        public InputActionMap Get() => wrapper.m_Player;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Subscribes the instance's handlers to every action; nothing for none or one already registered.</summary>
        public void AddCallbacks(IPlayerActions? instance) => wrapper.playerCallbacks.Add(instance);

        /// <summary>
        /// Detaches the handlers but keeps the instance on the registered list, so AddCallbacks
        /// with it afterwards returns without attaching anything.
        /// </summary>
        public void UnregisterCallbacks(IPlayerActions instance) => wrapper.playerCallbacks.Unregister(instance);

        /// <summary>
        /// Takes the instance off the list first and detaches its handlers only if it was there, so
        /// it can be added again later.
        /// </summary>
        public void RemoveCallbacks(IPlayerActions instance) => wrapper.playerCallbacks.Remove(instance);

        /// <summary>Unregisters every registered instance, then registers this one alone.</summary>
        public void SetCallbacks(IPlayerActions instance) => wrapper.playerCallbacks.Set(instance);
    }
}
