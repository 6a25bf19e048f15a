namespace Engine.UI;

/// <summary>
/// The sizes a layout sees for an object: of its enabled layout elements, the one with the highest
/// priority that has an opinion (a value of 0 or more) wins, the larger value on a tie; preferred
/// sizes are never below the minimum.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.minWidth);

    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.minHeight);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Property(rect, static e => e.preferredWidth));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Property(rect, static e => e.preferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.flexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.flexibleHeight);

    /// <summary>Whether an enabled component of the object takes it out of its parent's layout.</summary>
    public static bool IsIgnored(Transform child)
    {
        var components = child.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } and Behaviour { isActiveAndEnabled: true })
                return true;
        return false;
    }

    static float Property(RectTransform rect, Func<ILayoutElement, float> read)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float best = 0f;
        int bestPriority = int.MinValue;
        var components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            float value = read(element);
            if (!(value >= 0f)) continue;
            int priority = element.layoutPriority;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
            }
        }
        return best;
    }
}
