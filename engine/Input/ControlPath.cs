using Engine.Hosting;

namespace Engine.Input;

/// <summary>The controls the hosts can feed. Anything else parses but never moves.</summary>
enum ControlKind
{
    None,
    Key,
    MouseLeftButton,
    MouseRightButton,
    MouseMiddleButton,
    MousePosition,
    MouseDelta,
    MouseScroll,
    TouchPress,
    TouchPosition,
    TouchDelta,
}

/// <summary>A parsed control path: which control it reads and, for a key, which key.</summary>
readonly record struct ControlSource(ControlKind Kind, Key Key, string Name)
{
    public static readonly ControlSource Unsupported = new(ControlKind.None, Key.None, "");

    public bool IsVector => Kind is ControlKind.MousePosition or ControlKind.MouseDelta or ControlKind.MouseScroll
        or ControlKind.TouchPosition or ControlKind.TouchDelta;

    /// <summary>The device layout the control belongs to ("Keyboard", "Mouse", "Touchscreen"), or "" for none.</summary>
    public string Device => Kind switch
    {
        ControlKind.Key => "Keyboard",
        ControlKind.TouchPress or ControlKind.TouchPosition or ControlKind.TouchDelta => "Touchscreen",
        ControlKind.None => "",
        _ => "Mouse",
    };
}

/// <summary>
/// Reads control paths of the form "&lt;Device&gt;/control[/sub]" and "*/{Usage}". The hosts report a
/// keyboard, a mouse (its left button is touch finger 0) and touches; paths of other devices (gamepads,
/// joysticks, pens, XR controllers) are accepted and read as at rest.
/// </summary>
static class ControlPath
{
    static readonly Dictionary<string, Key> keysByName = Enum.GetValues<Key>()
        .Where(key => key != Key.None)
        .ToDictionary(KeyName, key => key, StringComparer.OrdinalIgnoreCase);

    /// <summary>The control name of a key as bindings write it: "w", "upArrow", "escape", "digit1".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "upArrow",
        Key.Down => "downArrow",
        Key.Left => "leftArrow",
        Key.Right => "rightArrow",
        Key.LeftControl => "leftCtrl",
        Key.RightControl => "rightCtrl",
        _ => char.ToLowerInvariant(key.ToString()[0]) + key.ToString()[1..],
    };

    /// <summary>The device layout of a path, without brackets; "" when the path names none.</summary>
    public static string DeviceOf(string path)
    {
        if (!path.StartsWith('<')) return "";
        int end = path.IndexOf('>');
        return end > 1 ? path[1..end] : "";
    }

    public static ControlSource Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/');
        if (slash < 0) return ControlSource.Unsupported;
        string device = path.StartsWith('*') ? "*" : DeviceOf(path);
        string control = path[(slash + 1)..];
        return device switch
        {
            "Keyboard" => keysByName.TryGetValue(control, out var key) ? new(ControlKind.Key, key, KeyName(key)) : ControlSource.Unsupported,
            "Mouse" => Mouse(control),
            "Touchscreen" => Touch(control),
            "*" => Usage(control),
            _ => ControlSource.Unsupported,
        };
    }

    static ControlSource Mouse(string control) => control switch
    {
        "leftButton" => new(ControlKind.MouseLeftButton, Key.None, control),
        "rightButton" => new(ControlKind.MouseRightButton, Key.None, control),
        "middleButton" => new(ControlKind.MouseMiddleButton, Key.None, control),
        "position" => new(ControlKind.MousePosition, Key.None, control),
        "delta" => new(ControlKind.MouseDelta, Key.None, control),
        "scroll" => new(ControlKind.MouseScroll, Key.None, control),
        _ => ControlSource.Unsupported,
    };

    // "primaryTouch/x" and "touch*/x" both read the first finger down: the hosts report one pointer per
    // finger and bindings here only ever want the first.
    static ControlSource Touch(string control)
    {
        int slash = control.IndexOf('/');
        if (slash < 0 || control[..slash] is not ("primaryTouch" or "touch*")) return ControlSource.Unsupported;
        string part = control[(slash + 1)..];
        return part switch
        {
            "press" => new(ControlKind.TouchPress, Key.None, part),
            "position" => new(ControlKind.TouchPosition, Key.None, part),
            "delta" => new(ControlKind.TouchDelta, Key.None, part),
            _ => ControlSource.Unsupported,
        };
    }

    // Usages name a role rather than a control: on the keyboard, Enter submits and Escape cancels.
    static ControlSource Usage(string control) => control switch
    {
        "{Submit}" => new(ControlKind.Key, Key.Enter, KeyName(Key.Enter)),
        "{Cancel}" => new(ControlKind.Key, Key.Escape, KeyName(Key.Escape)),
        _ => ControlSource.Unsupported,
    };
}
