/*
 * Gives typed access to the input map named "UI" and connects handler objects to its actions. The
 * UI property wraps the PlayerControls object in a struct whose properties read the action fields
 * filled by the constructor. Adding, removing or replacing callbacks goes through the wrapper's
 * uiCallbacks list, which calls WireUI for the event subscriptions. That list is separate from the
 * one for the "Player" map, so an object implementing both interfaces has to be registered on
 * each.
 */
using Engine.Input;

namespace Korvane.Utilities;

public sealed partial class PlayerControls
{
    /// <summary>
    /// The constructor looks up each of these by its exact name within the "UI" map and throws if
    /// one is absent, so no later code here checks them for null.
    /// </summary>
    readonly InputAction m_UI_Navigate;
    readonly InputAction m_UI_Submit;
    readonly InputAction m_UI_Cancel;
    readonly InputAction m_UI_Point;
    readonly InputAction m_UI_Click;
    readonly InputAction m_UI_ScrollWheel;
    readonly InputAction m_UI_MiddleClick;
    readonly InputAction m_UI_RightClick;
    readonly InputAction m_UI_TrackedDevicePosition;
    readonly InputAction m_UI_TrackedDeviceOrientation;

    /// <summary>
    /// The struct carries no state besides the wrapper reference; a default UIActions value has
    /// none, and using its members throws a NullReferenceException.
    /// </summary>
    public UIActions UI => new(this);

    /// <summary>The handlers of the "UI" map's actions, in its order.</summary>
    public interface IUIActions
    {
        /// <summary>
        /// One handler serves all three notices of its action, so work meant to happen once per
        /// press has to be limited to one phase.
        /// </summary>
        void OnNavigate(InputAction.CallbackContext context);
        void OnSubmit(InputAction.CallbackContext context);
        void OnCancel(InputAction.CallbackContext context);
        void OnPoint(InputAction.CallbackContext context);
        void OnClick(InputAction.CallbackContext context);
        void OnScrollWheel(InputAction.CallbackContext context);
        void OnMiddleClick(InputAction.CallbackContext context);
        void OnRightClick(InputAction.CallbackContext context);
        void OnTrackedDevicePosition(InputAction.CallbackContext context);
        void OnTrackedDeviceOrientation(InputAction.CallbackContext context);
    }

    /// <summary>
    /// Passed to uiCallbacks as its wiring delegate. Ten actions with three events each make 30
    /// subscriptions per instance, and the same lines serve both directions, so whatever is
    /// attached is also detached. Pairing an action with the wrong handler would still compile,
    /// since the signatures are identical.
    /// </summary>
    void WireUI(IUIActions instance, bool subscribe)
    {
        Wire(m_UI_Navigate, instance.OnNavigate, subscribe);
        Wire(m_UI_Submit, instance.OnSubmit, subscribe);
        Wire(m_UI_Cancel, instance.OnCancel, subscribe);
        Wire(m_UI_Point, instance.OnPoint, subscribe);
        Wire(m_UI_Click, instance.OnClick, subscribe);
        Wire(m_UI_ScrollWheel, instance.OnScrollWheel, subscribe);
        Wire(m_UI_MiddleClick, instance.OnMiddleClick, subscribe);
        Wire(m_UI_RightClick, instance.OnRightClick, subscribe);
        Wire(m_UI_TrackedDevicePosition, instance.OnTrackedDevicePosition, subscribe);
        Wire(m_UI_TrackedDeviceOrientation, instance.OnTrackedDeviceOrientation, subscribe);
    }

    /// <summary>The "UI" map seen through its actions.</summary>
    public readonly struct UIActions(PlayerControls wrapper)
    {
        public InputAction Navigate => wrapper.m_UI_Navigate;
        public InputAction Submit => wrapper.m_UI_Submit;
        public InputAction Cancel => wrapper.m_UI_Cancel;
        public InputAction Point => wrapper.m_UI_Point;
        public InputAction Click => wrapper.m_UI_Click;
        public InputAction ScrollWheel => wrapper.m_UI_ScrollWheel;
        public InputAction MiddleClick => wrapper.m_UI_MiddleClick;
        public InputAction RightClick => wrapper.m_UI_RightClick;
        public InputAction TrackedDevicePosition => wrapper.m_UI_TrackedDevicePosition;
        public InputAction TrackedDeviceOrientation => wrapper.m_UI_TrackedDeviceOrientation;

        public InputActionMap Get() => wrapper.m_UI;
        /// <summary>
        /// Acts on this map alone, whereas Enable on PlayerControls is passed to the whole asset.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        /// <summary>
        /// Lets the struct be passed directly where an InputActionMap is expected; the result is
        /// the wrapper's own map object, not a copy.
        /// </summary>
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>Subscribes the instance's handlers to every action; nothing for none or one already registered.</summary>
        public void AddCallbacks(IUIActions? instance) => wrapper.uiCallbacks.Add(instance);

        /// <summary>
        /// Leaves the list of registered instances untouched and only detaches handlers; a later
        /// SetCallbacks still visits this instance before clearing the list.
        /// </summary>
        public void UnregisterCallbacks(IUIActions instance) => wrapper.uiCallbacks.Unregister(instance);

        /// <summary>
        /// An instance that is not registered is ignored. Membership follows the instance's own
        /// Equals, as in AddCallbacks, so a type overriding it can match a different object.
        /// </summary>
        public void RemoveCallbacks(IUIActions instance) => wrapper.uiCallbacks.Remove(instance);

        /// <summary>Unregisters every registered instance, then registers this one alone.</summary>
        public void SetCallbacks(IUIActions instance) => wrapper.uiCallbacks.Set(instance);
    }
}
