namespace KorvaneHub.Data;

public sealed partial class AppData
{
    /// <summary>The theme before the current one.</summary>
    [Engine.NotAuthored] public Theme? lastTheme;

    /// <summary>The theme the interface is coloured by.</summary>
    [Engine.NotAuthored] public Theme? currentTheme;

    /// <summary>The hub state's theme; none without a hub state. Setting it re-colours every themed element at once.</summary>
    public static Theme? CurrentTheme
    {
        get => Instance?.currentTheme;
        set
        {
            if (Instance is not { } state) return;
            if (state.currentTheme is { } old && value is not null && old != value) old.UpdateListener(value);
            state.lastTheme = state.currentTheme;
            state.currentTheme = value;
        }
    }
}
