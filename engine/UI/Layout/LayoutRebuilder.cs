namespace Engine.UI;

/// <summary>
/// Lays out a subtree in four passes: layout inputs along X (children before parents), then widths
/// (parents before children, a rectangle's own fitters before its groups), then the same along Y.
/// Each canvas update lays out every canvas; this does one subtree now.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root);
    }

    internal static void Rebuild(Transform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    static void CalculateInputs(Transform node, bool horizontal)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.gameObject.activeInHierarchy) CalculateInputs(child, horizontal);
        }
        var components = node.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                if (horizontal) element.CalculateLayoutInputHorizontal();
                else element.CalculateLayoutInputVertical();
            }
            catch (Exception error)
            {
                Log.Error($"Layout of '{node.name}' failed: {error}", components[i]);
            }
        }
    }

    static void SetLayout(Transform node, bool horizontal)
    {
        var components = node.gameObject.components;
        // Self controllers first: a group lays its children out in the size its own fitter chose.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
                if ((controller is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (horizontal) controller.SetLayoutHorizontal();
                    else controller.SetLayoutVertical();
                }
                catch (Exception error)
                {
                    Log.Error($"Layout of '{node.name}' failed: {error}", components[i]);
                }
            }
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.gameObject.activeInHierarchy) SetLayout(child, horizontal);
        }
    }
}
