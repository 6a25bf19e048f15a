namespace Korvane;

/// <summary>Searches of an interactable's object tree, in pre-order along the nodes' child order.</summary>
internal static class TreeWalk
{
    /// <summary>The first node under <paramref name="from"/> (not <paramref name="from"/> itself) named exactly <paramref name="name"/>.</summary>
    public static KorvaneMonoChild? FirstNamed(KorvaneMonoChild from, string name) => First(from, node => node.name == name);

    public static KorvaneMonoChild? FirstHosting(KorvaneMonoChild from, string scriptName) => First(from, node => HostsScript(node, scriptName));

    /// <summary>Every node under <paramref name="from"/> that hosts a script of that name, in walk order.</summary>
    public static IEnumerable<KorvaneMonoChild> AllHosting(KorvaneMonoChild from, string scriptName) =>
        Under(from).Where(node => HostsScript(node, scriptName));

    static KorvaneMonoChild? First(KorvaneMonoChild from, Func<KorvaneMonoChild, bool> test)
    {
        foreach (var node in Under(from))
            if (test(node)) return node;
        return null;
    }

    /// <summary>The nodes under <paramref name="from"/> in pre-order: a child, its subtree, then the next child.</summary>
    static IEnumerable<KorvaneMonoChild> Under(KorvaneMonoChild from)
    {
        var pending = new Stack<KorvaneMonoChild>();
        for (int i = from.Children.Count - 1; i >= 0; i--) pending.Push(from.Children[i]);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.IsDestroyed) continue;
            yield return node;
            for (int i = node.Children.Count - 1; i >= 0; i--) pending.Push(node.Children[i]);
        }
    }

    static bool HostsScript(KorvaneMonoChild node, string scriptName) =>
        node.LuaBehaviours.OfType<LuaBehaviour>().Any(host => host.ScriptName == scriptName);
}
