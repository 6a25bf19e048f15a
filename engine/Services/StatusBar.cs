namespace Engine.Services;

/// <summary>The phone's status bar; a desktop window has none, so showing it does nothing.</summary>
public static class StatusBar
{
    public static void Show() { }
}
