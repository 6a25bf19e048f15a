namespace KorvaneHub.UI;

/// <summary>What an opening tells a page; pages with arguments of their own derive from it.</summary>
public class PageArgs
{
    /// <summary>Called once the page has closed.</summary>
    public Action? OnCloseCallback;
    /// <summary>Whether the page under this one animates when this page opens or closes over it.</summary>
    public bool animateBack = true;
    /// <summary>Whether this page animates when a page opens or closes over it.</summary>
    public bool animateAtBack = true;
    public TweenerArgs? tweenerArgs;
    /// <summary>Which of the page's tweeners runs its transitions; null keeps the page's default.</summary>
    public Type? tweenerType;

    public PageArgs(Action? onCloseCallback = null) => OnCloseCallback = onCloseCallback;
}
