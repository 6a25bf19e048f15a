using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The spinner icon of a card's loading overlay: it turns without end while shown and is left unturned when hidden.</summary>
public sealed class InteractableCardLoadingScreen : Behaviour
{
    const float TurnSeconds = 0.5f;

    public Image? spinner;

    protected override void OnEnable()
    {
        if (spinner is null) return;
        var turning = spinner.transform;
        Tweens.Kill(turning);
        turning.DOLocalRotate(new Vector3(0f, 0f, -360f), TurnSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        if (spinner is null) return;
        Tweens.Kill(spinner.transform);
        spinner.transform.localRotation = Quaternion.identity;
    }
}
