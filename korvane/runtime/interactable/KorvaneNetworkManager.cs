namespace Korvane;

/// <summary>
/// Where the multiplayer side installs its hooks on the networking library's manager. Every
/// interactable asks for them when it wakes; until multiplayer sessions exist there is nothing to install.
/// </summary>
public static class KorvaneNetworkManager
{
    public static void Create() { }
}
