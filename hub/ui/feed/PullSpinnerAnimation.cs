using Engine;

namespace KorvaneHub.UI;

/// <summary>
/// The pull-to-refresh icon's animation: while pulled it turns with the pull (a full pull is three quarters
/// of a turn); once loading it spins on its own, one turn per <see cref="loadingTurnSeconds"/>, until the pull
/// is set again.
/// </summary>
public sealed class PullSpinnerAnimation : Behaviour
{
    const float PulledTurnDegrees = 270f;

    public Transform? icon;
    public float loadingTurnSeconds = 0.8f;
    [NotAuthored] public bool isLoading;

    /// <summary>The pull, 0 to 1: the spinner's "Time".</summary>
    public void SetPull(float progress)
    {
        isLoading = false;
        if (icon is not null) icon.localEulerAngles = new Vector3(0f, 0f, -PulledTurnDegrees * Mathf.Clamp01(progress));
    }

    /// <summary>Goes straight into the loading spin.</summary>
    public void PlayLoading() => isLoading = true;

    protected override void Update()
    {
        if (!isLoading || icon is null || loadingTurnSeconds <= 0f) return;
        icon.Rotate(new Vector3(0f, 0f, -360f * Time.deltaTime / loadingTurnSeconds));
    }
}
