using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// A single line of text the user types into. Selecting it (a press) focuses it; while focused it
/// reads the keyboard each frame: the characters the host reports typed go in at the caret, Backspace
/// and Delete remove (repeating while held), the arrows (also repeating), Home and End move the caret, Enter submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>) and Escape puts back the text it had when focused. The text is shown by
/// <see cref="textComponent"/> without markup, exactly as typed; <see cref="placeholder"/> shows
/// while it is empty.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public class OnChangeEvent : UIEvent<string>;

    public class SubmitEvent : UIEvent<string>;

    public class EndEditEvent : UIEvent<string>;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>In canvas units.</summary>
    public float caretWidth = 2f;
    /// <summary>Blinks per second; 0 keeps the caret shown.</summary>
    public float caretBlinkRate = 0.85f;
    [Authored, TemplateName("text")] string textField = "";

    string textWhenFocused = "";
    int caret;
    Image? caretImage;

    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onSubmit { get; set; } = new();
    public EndEditEvent onEndEdit { get; set; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => textField;
        set => SetText(value, notify: true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textField.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Selects and focuses the field, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.current is { } events && events.currentSelectedGameObject != gameObject) events.SetSelectedGameObject(gameObject);
        Focus();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        ShowText();
        onEndEdit.Invoke(textField);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Focus();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    /// <summary>Enter on a selected field that lost focus focuses it again.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isFocused) ActivateInputField();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused || eventData.eventSystem.input is not { } keys) return;
        eventData.Use();
        if (keys.WasPressed(Key.Escape))
        {
            SetText(textWhenFocused, notify: true);
            Leave(eventData);
            return;
        }
        if (keys.WasPressed(Key.Enter))
        {
            onSubmit.Invoke(textField);
            Leave(eventData);
            return;
        }
        if (PressedOrRepeated(keys, Key.Backspace) && caret > 0)
        {
            // A character beyond the basic plane is two chars; remove both halves together.
            int start = caret - 1;
            if (start > 0 && char.IsSurrogatePair(textField[start - 1], textField[start])) start--;
            Remove(start, caret - start);
        }
        if (PressedOrRepeated(keys, Key.Delete) && caret < textField.Length)
            Remove(caret, caret + 1 < textField.Length && char.IsSurrogatePair(textField[caret], textField[caret + 1]) ? 2 : 1);
        if (PressedOrRepeated(keys, Key.Left)) caretPosition = caret - 1;
        if (PressedOrRepeated(keys, Key.Right)) caretPosition = caret + 1;
        if (keys.WasPressed(Key.Home)) caret = 0;
        if (keys.WasPressed(Key.End)) caret = textField.Length;
        Insert(keys.TypedText);
    }

    static bool PressedOrRepeated(HostInput keys, Key key) => keys.WasPressed(key) || keys.WasRepeated(key);

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        if (caretImage is not null) caretImage.gameObject.SetActive(false);
        base.OnDisable();
    }

    protected override void LateUpdate() => PlaceCaret();

    void Focus()
    {
        if (isFocused || !IsActive() || !IsInteractable()) return;
        isFocused = true;
        textWhenFocused = textField;
        caret = textField.Length;
        ShowText();
    }

    void Leave(BaseEventData eventData)
    {
        DeactivateInputField();
        if (eventData.eventSystem.currentSelectedGameObject == gameObject) eventData.eventSystem.SetSelectedGameObject(null, eventData);
    }

    void Insert(string typed)
    {
        if (typed.Length == 0) return;
        var allowed = Clean(typed);
        if (characterLimit > 0) allowed = allowed[..Math.Min(allowed.Length, Math.Max(0, characterLimit - textField.Length))];
        if (allowed.Length == 0) return;
        int at = caret;
        SetText(textField.Insert(at, allowed), notify: true);
        caret = Math.Min(at + allowed.Length, textField.Length);
    }

    void Remove(int start, int length)
    {
        SetText(textField.Remove(start, length), notify: true);
        caret = Math.Min(start, textField.Length);
    }

    void SetText(string? value, bool notify)
    {
        var cleaned = Clean(value ?? "");
        if (characterLimit > 0 && cleaned.Length > characterLimit) cleaned = cleaned[..characterLimit];
        if (cleaned == textField) return;
        textField = cleaned;
        caret = Math.Min(caret, textField.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(textField);
    }

    /// <summary>One line: control characters (line breaks included) are left out.</summary>
    static string Clean(string value) => value.Any(char.IsControl) ? new string(value.Where(c => !char.IsControl(c)).ToArray()) : value;

    void ShowText()
    {
        if (textComponent is not null)
        {
            textComponent.supportRichText = false;
            textComponent.text = textField;
        }
        if (placeholder is not null) placeholder.enabled = textField.Length == 0;
    }

    void PlaceCaret()
    {
        bool show = isFocused && textComponent is { isActiveAndEnabled: true } && BlinkOn();
        if (!show)
        {
            if (caretImage is not null && caretImage.gameObject.activeSelf) caretImage.gameObject.SetActive(false);
            return;
        }
        var image = caretImage ??= MakeCaret(textComponent!);
        if (!image.gameObject.activeSelf) image.gameObject.SetActive(true);
        var (x, top, bottom) = textComponent!.CaretAt(caret);
        var rectangle = image.rectTransform;
        // Anchored at the text's pivot, the caret's anchored position is a point of the text's own space.
        rectangle.anchorMin = rectangle.anchorMax = textComponent.rectTransform.pivot;
        rectangle.sizeDelta = new Vector2(caretWidth, top - bottom);
        rectangle.anchoredPosition = new Vector2(x, (top + bottom) * 0.5f);
        image.color = caretColor;
    }

    bool BlinkOn() => caretBlinkRate <= 0f || (Time.unscaledTime * caretBlinkRate * 2f) % 2f < 1f;

    Image MakeCaret(Text label)
    {
        var caretObject = new SceneObject("Caret");
        caretObject.transform.SetParent(label.transform, worldPositionStays: false);
        var image = caretObject.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }
}
