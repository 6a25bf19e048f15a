using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>Tells its listeners when its rectangle's size changes.</summary>
public sealed class ChildSizeNotifier : UIBehaviour
{
    public event Action<RectTransform>? OnChildSizeChanged;

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        OnChildSizeChanged?.Invoke(rectTransform);
    }
}
