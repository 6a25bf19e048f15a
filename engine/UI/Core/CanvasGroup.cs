namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies the alpha of everything drawn below it, and
/// switching off <see cref="interactable"/> or <see cref="blocksRaycasts"/> does so for every
/// control or graphic below it. Groups nest: the values multiply (alpha) or must all allow (the
/// flags) up to the first group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [Authored, TemplateName("alpha")] float alphaField = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float alpha
    {
        get => alphaField;
        set => alphaField = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Whether the groups above <paramref name="start"/> (on it included) let it be interacted with.</summary>
    internal static bool AllowInteraction(Transform start) => Allows(start, static group => group.interactable);

    /// <summary>Whether the groups above <paramref name="start"/> (on it included) let pointers hit it.</summary>
    internal static bool AllowRaycasts(Transform start) => Allows(start, static group => group.blocksRaycasts);

    static bool Allows(Transform start, Func<CanvasGroup, bool> allows)
    {
        for (Transform? t = start; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.isActiveAndEnabled) continue;
                if (!allows(group)) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
