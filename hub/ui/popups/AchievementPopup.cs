using Engine;

namespace KorvaneHub.UI;

/// <summary>A toast with a shine sweeping across it each time it shows.</summary>
public sealed class AchievementPopup : BasePopup
{
    /// <summary>The object carrying the second tweener, normally a shine sweep.</summary>
    public SceneObject? shinepanelTweenerObject;

    PanelTweener? shinePanelTweener;

    public override void Initialize(PopupArgs popupArgs)
    {
        shinePanelTweener = shinepanelTweenerObject?.GetComponent<PanelTweener>();
        base.Initialize(popupArgs);
    }

    public override void ShowPopUp(bool instant)
    {
        base.ShowPopUp(instant);
        shinePanelTweener?.Appear(false);
    }
}
