using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The enabled components of one kind in each frame loop's scene, in the order they were enabled, for
/// areas that must find them every frame without walking the scene. Each loop has its own list, which
/// goes with the loop.
/// </summary>
internal static class EnabledComponents<T> where T : Component
{
    static readonly ConditionalWeakTable<FrameLoop, List<T>> lists = [];

    public static void Add(T component) => lists.GetOrCreateValue(LoopOf(component) ?? throw FrameLoop.NoLoop()).Add(component);

    public static void Remove(T component)
    {
        if (LoopOf(component) is { } loop && lists.TryGetValue(loop, out var list)) list.Remove(component);
    }

    /// <summary>Those of the current loop; none when no loop runs.</summary>
    public static IReadOnlyList<T> Current => FrameLoop.Current is { } loop && lists.TryGetValue(loop, out var list) ? list : [];

    // A component outside every scene (a template's) counts as the current loop's.
    static FrameLoop? LoopOf(T component) => component.gameObject.scene?.Loop ?? FrameLoop.Current;
}
