using Engine;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>
    /// Gives or takes the focus. A change raises "FocusChanged" with the interactable's id; listeners
    /// compare it with their own and read <see cref="isFocused"/>.
    /// </summary>
    public void ChangeFocus(bool isFocused)
    {
        if (isFocused == this.isFocused) return;
        this.isFocused = isFocused;
        if (isFocused)
        {
            lastFocusTime = Time.time;
            // The card's raycaster maps touches into the camera and UI of the interactable focused last.
            InteractableRaycaster._TargetGraphicRaycasters = cardTargets;
            InteractableRaycaster._TargetCamera = InteractableCamera;
        }
        // A script may have locked the pointer for its own play; the feed and the next card need it back.
        else Cursor.lockState = CursorLockMode.None;
        RaiseFocusChanged();
    }

    void RaiseFocusChanged() => Events.InvokeEvent(EventName.FocusChanged, (object)Id);

    void TellLightsAboutFocus(object? payload)
    {
        if (payload is not uint id) return;
        foreach (var light in lightSettingsList) light.OnFocusChanged(id);
    }
}
