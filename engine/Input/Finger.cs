namespace Engine.Input;

/// <summary>
/// One finger as touch tracking sees it this frame. Positions are screen pixels from the bottom-left
/// corner (y up, as cameras and the UI measure the screen); <see cref="delta"/> is the movement since the
/// previous frame. A finger lifted since the last frame is still listed, with <see cref="isDown"/> false.
/// </summary>
public readonly record struct Finger(int index, Vector2 screenPosition, Vector2 delta, bool isDown);
