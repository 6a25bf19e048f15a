namespace Engine;

/// <summary>The objects of one frame loop: the roots in order, each with its subtree.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = [];

    internal Scene(FrameLoop loop, string name)
    {
        Loop = loop;
        this.name = name;
    }

    public string name { get; }

    internal FrameLoop Loop { get; }

    public int rootCount => roots.Count;

    public SceneObject[] GetRootGameObjects() => roots.Select(t => t.gameObject).ToArray();

    /// <summary>Components of type <typeparamref name="T"/> on active objects, roots in order, each subtree parent first; see <see cref="SceneObject.SearchInChildren{T}"/>.</summary>
    internal T? SearchActive<T>(List<T>? all) where T : class
    {
        foreach (var root in roots)
            if (root.gameObject.SearchInChildren(all, includeInactive: false) is { } found) return found;
        return null;
    }
}
