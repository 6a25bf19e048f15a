namespace Engine.UI;

/// <summary>What every UI event carries: the event system and whether a handler has used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));

    public EventSystem eventSystem { get; }

    /// <summary>Set by a handler that took care of the event, so later steps leave it alone.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public SceneObject? selectedObject
    {
        get => eventSystem.currentSelectedGameObject;
        set => eventSystem.SetSelectedGameObject(value, this);
    }
}
