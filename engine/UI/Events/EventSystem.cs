using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// Turns the host's input into UI events, once per frame at the loop's UI-events step (after the
/// input notices, before Update). Pointers come from the frame's <see cref="HostInput"/> (the mouse
/// is finger 0 and keeps hovering where it was last seen); positions are turned to screen pixels
/// from the bottom-left. The selected object receives the keyboard: an update each frame, then
/// submit on Enter and cancel on Escape unless the update used the event. Only
/// <see cref="current"/>, the last one enabled, runs.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    [Authored, TemplateName("pixelDragThreshold")] int pixelDragThresholdField = 10;
    /// <summary>Selected when the event system first starts.</summary>
    public SceneObject? firstSelectedGameObject;
    /// <summary>Whether Enter and Escape reach the selected object as submit and cancel.</summary>
    public bool sendNavigationEvents = true;

    readonly List<RaycastResult> frameHits = [];
    BaseEventData? keyboardEvent;
    Action? process;
    FrameLoop? hookedLoop;
    bool selecting;

    public static EventSystem? current => EnabledComponents<EventSystem>.Current is { Count: > 0 } enabled ? enabled[^1] : null;

    /// <summary>How far, in screen pixels, a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold
    {
        get => pixelDragThresholdField;
        set => pixelDragThresholdField = Math.Max(0, value);
    }

    public SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>The frame's input, while the event system handles it; keyboard handlers read keys from it.</summary>
    public HostInput? input { get; private set; }

    /// <summary>
    /// Selects an object: the old one receives deselect, the new one select. Changing the selection
    /// from inside a select or deselect handler is refused with a warning.
    /// </summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (selecting)
        {
            Log.Warning($"'{selected?.name}' cannot be selected while the selection is changing.", this);
            return;
        }
        if (selected == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            var data = pointer ?? KeyboardEvent();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every hit of every enabled raycaster under <c>eventData.position</c>, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.All;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (!raycaster.isActiveAndEnabled) continue;
            try { raycaster.Raycast(eventData, raycastResults); }
            catch (Exception error) { Log.Error($"Raycaster '{raycaster.name}' failed: {error}", raycaster); }
        }
        raycastResults.Sort(RaycastOrder.Instance);
    }

    /// <summary>Whether the pointer (0 for the mouse) is over an object of a raycaster, as of this frame's events.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var data) && data.pointerEnter is { IsDestroyed: false };

    protected override void OnEnable()
    {
        EnabledComponents<EventSystem>.Add(this);
        process ??= Process;
        hookedLoop = gameObject.scene!.Loop;
        hookedLoop.AddHook(FrameHook.UIEvents, process);
    }

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && currentSelectedGameObject is null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected override void OnDisable()
    {
        EnabledComponents<EventSystem>.Remove(this);
        hookedLoop?.RemoveHook(FrameHook.UIEvents, process!);
        hookedLoop = null;
        ReleaseAllPointers();
    }

    void Process()
    {
        if (current != this) return;
        var frameInput = gameObject.scene!.Loop.Input;
        input = frameInput;
        try
        {
            ProcessPointers(frameInput);
            ProcessKeyboard(frameInput);
        }
        finally
        {
            input = null;
        }
    }

    void ProcessKeyboard(HostInput frameInput)
    {
        var selected = currentSelectedGameObject;
        if (selected is null) return;
        if (selected.IsDestroyed || !selected.activeInHierarchy)
        {
            SetSelectedGameObject(null);
            return;
        }
        var data = KeyboardEvent();
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        if (data.used || !sendNavigationEvents) return;
        if (frameInput.WasPressed(Key.Enter)) ExecuteEvents.Execute(selected, data, ExecuteEvents.submitHandler);
        if (frameInput.WasPressed(Key.Escape)) ExecuteEvents.Execute(selected, data, ExecuteEvents.cancelHandler);
    }

    BaseEventData KeyboardEvent() => keyboardEvent ??= new BaseEventData(this);

    /// <summary>Top-most first: by camera depth, then the raycasters' priorities, sorting order, drawing depth, distance and find order.</summary>
    sealed class RaycastOrder : IComparer<RaycastResult>
    {
        public static readonly RaycastOrder Instance = new();

        public int Compare(RaycastResult a, RaycastResult b)
        {
            if (a.module != b.module && a.module is not null && b.module is not null)
            {
                var cameraA = a.module.eventCamera;
                var cameraB = b.module.eventCamera;
                if (cameraA is not null && cameraB is not null && cameraA.depth != cameraB.depth) return cameraB.depth.CompareTo(cameraA.depth);
                if (a.module.sortOrderPriority != b.module.sortOrderPriority) return b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
                if (a.module.renderOrderPriority != b.module.renderOrderPriority) return b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
            }
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
            if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
            return a.index.CompareTo(b.index);
        }
    }
}
