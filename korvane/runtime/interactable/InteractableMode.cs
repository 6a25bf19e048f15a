namespace Korvane;

/// <summary>
/// How an interactable runs. The hub always uses <see cref="Platform"/>; one that no host set up keeps
/// <see cref="Development"/>, which focuses it at once when it wakes and leaves its own UI live.
/// </summary>
public enum InteractableMode
{
    Development = 0,
    Platform = 1,
    PlatformNoTexture = 2,
    Environment = 3,
}
