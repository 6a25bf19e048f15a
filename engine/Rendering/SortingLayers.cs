namespace Engine.Rendering;

/// <summary>
/// The named layers that transparent renderers sort by before their order: a renderer on a later layer draws
/// over every renderer on an earlier one. "Default" is always first; an unknown name sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static string[] names = [Default];

    static SortingLayers() => ProcessState.Register(typeof(SortingLayers), () => names = [Default]);

    public static IReadOnlyList<string> Names => names;

    /// <summary>Sets the layers after "Default", in drawing order.</summary>
    public static void Set(params string[] after)
    {
        ArgumentNullException.ThrowIfNull(after);
        names = [Default, .. after.Where(n => !string.IsNullOrEmpty(n) && n != Default).Distinct()];
    }

    public static int IndexOf(string? name)
    {
        int at = name is null ? 0 : Array.IndexOf(names, name);
        return at < 0 ? 0 : at;
    }
}
