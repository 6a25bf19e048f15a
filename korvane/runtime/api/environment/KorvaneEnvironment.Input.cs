using Engine;
using Korvane.Utilities;

namespace Korvane.API;

// Input queries and haptics. The queries read the input helper, which the app makes at start; without it
// they answer a script error (IsMobile answers false).
public sealed partial class KorvaneEnvironment
{
    /// <summary>0 keyboard, 1 gamepad, 2 touch, -1 anything else.</summary>
    public int GetInputLayout() => Input.GetCurrentLayout();

    /// <summary>The screen position of finger <paramref name="index"/>, counted from 1.</summary>
    public Vector2 GetInputPosition(int index) => Input.GetTouchPosition(FixIndex(index));

    public TouchType GetTouchType(Touch touch, bool useSimpleDirections) => Input.GetTouchType(touch, useSimpleDirections);

    public int GetTouchCount() => Input.GetTouchCount();

    /// <summary>The direction the vector's x and y point in most.</summary>
    public TouchType CalculateDirection(Vector3 swipeVector, bool useSimpleDirections) => swipeVector.CalculateDirection(useSimpleDirections);

    /// <summary>0 free, 1 locked at the window's centre, 2 kept inside the window.</summary>
    public void SetCursorLockMode(CursorLockMode mode) => Cursor.lockState = mode;

    public void Haptic_PlayPreset(int hapticType) => HapticHelper.Haptic_PlayPreset(hapticType);

    public void Haptic_SetEnabled(bool isEnabled) => HapticHelper.Haptic_SetEnabled(isEnabled);

    public bool Haptic_IsEnabled() => HapticHelper.Haptic_IsEnabled();

    public bool Haptic_IsSupported() => HapticHelper.Haptic_IsSupported();

    static PlayerInputHelper Input => PlayerInputHelper.Instance ?? throw new InvalidOperationException("there is no input helper in this app");
}
