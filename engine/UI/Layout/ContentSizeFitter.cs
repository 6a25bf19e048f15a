/*
 * Each layout pass asks LayoutUtility for the object's minimum or preferred size on one axis and
 * writes it to the object's own rectangle.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content, per axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        // Must come first: the choice below treats every mode but MinSize as preferred, so an
        // unconstrained axis would be resized too.
        if (mode == FitMode.Unconstrained) return;
        var rectangle = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rectangle, axis) : LayoutUtility.GetPreferredSize(rectangle, axis);
        rectangle.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
