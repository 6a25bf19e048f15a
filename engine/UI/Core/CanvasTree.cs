namespace Engine.UI;

/// <summary>
/// The drawing order of a canvas: its active, enabled graphics in hierarchy order (parent before
/// children, siblings in order), numbered from 0 across the root canvas and its nested canvases.
/// </summary>
internal static class CanvasTree
{
    /// <summary>
    /// Numbers the graphics under <paramref name="root"/> and collects them; with
    /// <paramref name="owner"/>, only those whose nearest canvas it is.
    /// </summary>
    public static void CollectGraphics(Canvas root, List<Graphic> into, Canvas? owner = null)
    {
        into.Clear();
        int depth = 0;
        Walk(root.transform, root, owner, into, ref depth);
    }

    static void Walk(Transform node, Canvas nearest, Canvas? owner, List<Graphic> into, ref int depth)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy) return;
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { isActiveAndEnabled: true } canvas) nearest = canvas;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { isActiveAndEnabled: true } graphic) continue;
            graphic.depth = depth++;
            if (owner is null || nearest == owner) into.Add(graphic);
        }
        for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i), nearest, owner, into, ref depth);
    }
}
