using Engine;
using Engine.Lua;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// The services of one interactable as a whole, which its scripts reach as "_env": finding, making, copying
/// and destroying objects, common variables and saved data, notices to the hub, launch arguments, input and
/// haptics, and the environment-wide tween registry. Made by its interactable, one per interactable. Once
/// cleaned up, every member that needs the interactable answers a script error: it never acts on another.
/// </summary>
public sealed partial class KorvaneEnvironment
{
    Interactable? interactable;
    CommonKorvaneTween? commonKorvaneTween;

    public KorvaneEnvironment(Interactable interactable)
    {
        ArgumentNullException.ThrowIfNull(interactable);
        this.interactable = interactable;
    }

    internal Interactable Interactable =>
        interactable ?? throw new InvalidOperationException("the environment was cleaned up; its interactable is gone");

    public string GetInteractableName() => Interactable.InteractableName;

    public bool GetDebugMode() => Interactable.DebugMode;

    public int TickRate => Interactable.tickRate;

    /// <summary>Whether the input helper reports a mobile device; false without one.</summary>
    public bool IsMobile => PlayerInputHelper.Instance is { isMobile: true };

    /// <summary>The interactable's own screen facade: one per interactable, whichever way scripts reach it.</summary>
    public KorvaneScreen Screen => Interactable.Screen;

    /// <summary>The environment-wide tween registry, made on first use and cleaned at the interactable's teardown.</summary>
    public CommonKorvaneTween CommonKorvaneTween => commonKorvaneTween ??= new CommonKorvaneTween();

    /// <summary>Forgets the interactable, after killing the environment's tweens and taking out the navigation data its scripts placed. Later calls do nothing.</summary>
    public void CleanUp()
    {
        commonKorvaneTween?.CleanAll();
        RemovePlacedNavMeshData();
        interactable = null;
    }

    public bool CompareTags(string tag1, string tag2) => Interactable.CompareTags(tag1, tag2);

    /// <summary>The short name of the value's type as the host sees it; nil for nil.</summary>
    public string? GetObjectType(object? obj) => obj?.GetType().Name;

    public object? GetCommonVariable(string variable, object? defaultValue) => Interactable.GetValue(variable, defaultValue);

    public void SetCommonVariable(string variable, object? value) => Interactable.SetValue(variable, value);
}
