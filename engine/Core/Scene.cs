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

    /// <summary>Active components of type <typeparamref name="T"/>, roots in order, each subtree parent first.</summary>
    internal void CollectActive<T>(List<T> results, bool firstOnly) where T : class
    {
        for (int i = 0; i < roots.Count && !(firstOnly && results.Count > 0); i++)
            roots[i].gameObject.CollectInChildren(results, includeInactive: false, firstOnly);
    }
}
