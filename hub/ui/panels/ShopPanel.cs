namespace KorvaneHub.UI;

/// <summary>The shop overlay; its contents are whatever the scene places in it.</summary>
public sealed class ShopPanel : Panel;
