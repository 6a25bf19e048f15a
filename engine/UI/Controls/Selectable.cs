/*
 * Tracks pointer, press and selection flags for a control and turns them, with the interactable
 * checks, into one visible state. Event handlers only change a flag and then call ShowState, which
 * derives the state afresh and passes it to DoStateTransition when it differs from the last one
 * shown. CanvasSystem also calls RefreshStates after each canvas update, which catches changes
 * that raise no event. Subclasses such as Slider and Toggle build on these handlers, so their
 * overrides call the base versions to keep the flags and the enabled list right.
 */
namespace Engine.UI;

/// <summary>
/// The base of the controls: it can be switched off (<see cref="interactable"/>, also through canvas
/// groups), selected by a press, and shows its state (normal, highlighted under the pointer, pressed,
/// selected, disabled) by tinting <see cref="targetGraphic"/>.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [Authored, TemplateName("interactable")] bool interactableField = true;
    public Transition transition = Transition.ColorTint;
    /// <summary>
    /// Read only when a state transition runs, so new colours set at run time appear at the next
    /// state change.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? targetGraphic;

    bool pointerInside, pointerDown, selected;
    /// <summary>
    /// The last state handed to DoStateTransition; null equals no state, so the next ShowState is
    /// certain to run a transition.
    /// </summary>
    SelectionState? shownState;

    public static IReadOnlyList<Selectable> allSelectables => EnabledComponents<Selectable>.Current;

    public bool interactable
    {
        get => interactableField;
        set
        {
            if (interactableField == value) return;
            interactableField = value;
            // Gives up the selection only if this object holds it, so switching off one control
            // leaves another's selection alone.
            if (!value && EventSystem.current is { } events && events.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
            ShowState(instant: false);
        }
    }

    public Image? image => targetGraphic as Image;

    /// <summary>Whether it takes input now: interactable, and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => interactableField && CanvasGroup.AllowInteraction(transform);

    /// <summary>
    /// The first match wins, so the order is the priority. After a left press and release with the
    /// pointer still inside, pressed gives way to selected, not highlighted.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : selected ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is { } events) events.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && eventData.eventSystem.currentSelectedGameObject != gameObject)
            eventData.eventSystem.SetSelectedGameObject(gameObject, eventData);
        // Set even while not interactable: disabled outranks it, but a control enabled during the
        // hold then shows as pressed.
        pointerDown = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        ShowState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // Leaves pointerDown alone, so a press dragged off the control still shows as pressed
        // until the release.
        pointerInside = false;
        ShowState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        selected = true;
        ShowState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        selected = false;
        ShowState(instant: false);
    }

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        EnabledComponents<Selectable>.Add(this);
        // Forgetting the shown state forces the tint to be applied at once, even if the state is
        // the same as before.
        shownState = null;
        ShowState(instant: true);
    }

    protected override void OnDisable()
    {
        EnabledComponents<Selectable>.Remove(this);
        // Cleared here so that a control disabled in mid-press does not come back pressed or
        // highlighted.
        pointerInside = pointerDown = selected = false;
        shownState = null;
        // Written directly because ShowState does nothing on a disabled component.
        if (transition == Transition.ColorTint && targetGraphic is not null) targetGraphic.tintColor = Color.white;
    }

    /// <summary>Shows a state that changed without an event (a canvas group, <see cref="interactable"/> set from outside).</summary>
    internal static void RefreshStates()
    {
        var enabled = EnabledComponents<Selectable>.Current;
        // Cheap to run on each canvas update, as ShowState stops early for controls whose state is
        // unchanged.
        for (int i = 0; i < enabled.Count; i++) enabled[i].ShowState(instant: false);
    }

    protected void ShowState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (state == shownState) return;
        shownState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic is null) return;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        // Runs on unscaled time, so the tint still fades while the game's time scale is zero.
        targetGraphic.CrossFadeColor(tint * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
