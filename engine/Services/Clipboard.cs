namespace Engine.Services;

/// <summary>
/// The system clipboard. A window host plugs in the desktop's clipboard; without one (headless) the text
/// stays here, so what was copied can still be read back.
/// </summary>
public static class Clipboard
{
    static Action<string>? systemSetter;

    static Clipboard() => ProcessState.Register(typeof(Clipboard), () => (Text, systemSetter) = (null, null));

    /// <summary>The text copied last in this process.</summary>
    public static string? Text { get; private set; }

    /// <summary>Hands copies to the desktop's clipboard; null goes back to the process-only one.</summary>
    public static void Use(Action<string>? setter) => systemSetter = setter;

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        systemSetter?.Invoke(text);
    }
}
