namespace Engine.Input;

/// <summary>
/// The input component of a player object: names the control scheme in use, the first scheme of
/// <see cref="actions"/> that needs the device used last. Before any input it counts the keyboard as
/// used, the desktop's own device.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>The actions whose control schemes are looked at; none gives no scheme.</summary>
    public InputActionAsset? actions { get; set; }

    /// <summary>The name of the scheme in use, or none when no scheme of <see cref="actions"/> fits.</summary>
    public string? currentControlScheme
    {
        get
        {
            if (actions is null) return null;
            string device = InputSystem.current.lastUsedDevice is { Length: > 0 } used ? used : "Keyboard";
            foreach (var scheme in actions.controlSchemes)
                if (scheme.Requires(device)) return scheme.name;
            return null;
        }
    }
}
