using Engine;

namespace Korvane.API;

/// <summary>The placeholder a creator puts in a request button: it carries the caption (its child "Action") until the shipped face replaces it.</summary>
public sealed class BaseRequestButton : Behaviour
{
    Caption? caption;

    public string actionText
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    Caption Caption => caption ??= new Caption(transform);
}
