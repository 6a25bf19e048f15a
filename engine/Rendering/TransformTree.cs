namespace Engine.Rendering;

internal static class TransformTree
{
    /// <summary>Whether <paramref name="transform"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool IsUnder(Transform transform, Transform root)
    {
        for (var at = transform; at is not null; at = at.parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }
}
