/*
 * Forwards UI events to listeners configured as data, so an object can react without its own
 * handler class. ExecuteEvents finds the trigger through its handler interfaces and calls the
 * matching On method, which passes its kind to Send, and Send invokes the entries registered for
 * that kind. Because the trigger implements these interfaces whatever its entries hold, an enabled
 * one also ends ExecuteHierarchy's upward search at its object, even with an empty list.
 */
namespace Engine.UI;

/// <summary>
/// Values number from 0 in declaration order (PointerClick is 4, Cancel 14), so inserting a member
/// shifts those after it.
/// </summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}

/// <summary>Receives every UI event and passes each to the listeners of the entries of its kind.</summary>
public class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Listeners get the base type; for pointer kinds the object is a PointerEventData and can be
    /// cast.
    /// </summary>
    public class TriggerEvent : UIEvent<BaseEventData>;

    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = [];

    /// <summary>
    /// An override that skips the base call keeps this kind from its entries.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Send(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Send(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Send(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Send(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Send(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Send(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Send(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Send(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Send(EventTriggerType.EndDrag, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Send(EventTriggerType.Scroll, eventData);
    /// <summary>
    /// If a listener marks the data used, ProcessKeyboard sends no submit or cancel that frame.
    /// </summary>
    public virtual void OnUpdateSelected(BaseEventData eventData) => Send(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Send(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Send(EventTriggerType.Deselect, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Send(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Send(EventTriggerType.Cancel, eventData);

    void Send(EventTriggerType kind, BaseEventData eventData)
    {
        // Count is reread each pass, so a listener may append entries; with two PointerClick
        // entries, both run in list order.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == kind) triggers[i].callback.Invoke(eventData);
    }
}
