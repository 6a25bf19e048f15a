/*
 * Finds a button's text component on the first read or write of Text, then routes both through
 * TextComponentHelper; ChildNamed also serves the button faces for their other children.
 */
using Engine;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>The caption of a request button: the text of its child "Action", found on first use.</summary>
internal sealed class Caption(Transform owner)
{
    const string ActionChild = "Action";
    object? text;
    /// <summary>
    /// Kept apart from text because null is also a result: a failed search is not repeated, so a
    /// child added later stays unfound.
    /// </summary>
    bool looked;

    public string Text
    {
        get => TextComponentHelper.GetText(Component);
        set => TextComponentHelper.SetText(Component, value);
    }

    object? Component
    {
        get
        {
            if (!looked)
            {
                text = TextComponentHelper.GetComponent(ChildNamed(owner, ActionChild)?.gameObject);
                looked = true;
            }
            return text;
        }
    }

    public static Transform? ChildNamed(Transform parent, string name)
    {
        // Looks at direct children only, and the first of several with the same name wins.
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).name == name) return parent.GetChild(i);
        return null;
    }
}
