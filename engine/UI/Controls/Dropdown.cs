namespace Engine.UI;

/// <summary>
/// A choice of one text among <see cref="options"/>. The caption shows the chosen one; a click opens
/// <see cref="template"/> with one entry per option, each a copy of <see cref="itemTemplate"/> labelled by
/// its first text, and tapping an entry chooses it and closes the list. <see cref="onValueChanged"/> is
/// sent when the choice changes.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class DropdownEvent : UIEvent<int>;

    public List<string> options = [];
    public Text? captionText;
    /// <summary>The list shown while open; it starts hidden.</summary>
    public RectTransform? template;
    /// <summary>One entry of the list, hidden itself; its copies sit beside it.</summary>
    public Button? itemTemplate;
    [Authored, TemplateName("value")] int valueField;
    readonly List<SceneObject> entries = [];

    public DropdownEvent onValueChanged { get; set; } = new();

    /// <summary>The chosen option's position; a value outside the options is brought to the nearest one.</summary>
    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => template is not null && template.gameObject.activeSelf;

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = valueField < options.Count ? options[valueField] : "";
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Toggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Toggle();

    public void Show()
    {
        if (template is null || itemTemplate is null || !IsActive() || !IsInteractable()) return;
        ClearEntries();
        var parent = itemTemplate.transform.parent;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var entry = SceneObject.Instantiate(itemTemplate.gameObject, parent);
            entry.name = "Item " + i + ": " + options[i];
            if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = options[i];
            entry.GetComponent<Button>()!.onClick.AddListener(() =>
            {
                value = index;
                Hide();
            });
            entry.SetActive(true);
            entries.Add(entry);
        }
        template.gameObject.SetActive(true);
    }

    public void Hide()
    {
        ClearEntries();
        template?.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(valueField, notify: false);
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    void Toggle()
    {
        if (IsExpanded) Hide();
        else Show();
    }

    void ClearEntries()
    {
        foreach (var entry in entries) SceneObject.Destroy(entry);
        entries.Clear();
    }

    void Set(int input, bool notify)
    {
        int chosen = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        bool changed = chosen != valueField;
        valueField = chosen;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(chosen);
    }
}
