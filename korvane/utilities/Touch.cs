using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The record of one finger's touches: made at the finger's first touch and reused for every later one,
/// so the same object is the payload of all of its bus events and a listener that keeps it sees it change.
/// Times are unscaled seconds; positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class Touch
{
    public int fingerIndex;
    public float beginTime;
    public float time;
    public Vector2 beginPosition;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;

    internal bool isTouchBegin;
    internal bool isTouchEnd;
    internal bool isTouchBeginWithUI;
    internal Vector2 previousTouchPos;
    internal float previousTouchTime;

    public Touch(int index) => fingerIndex = index;

    /// <summary>Starts a touch at <paramref name="at"/>, now: no movement yet, and this is its previous update too.</summary>
    internal void Begin(Vector2 at, float now)
    {
        isTouchBegin = true;
        isTouchEnd = false;
        beginPosition = position = at;
        beginTime = time = now;
        deltaPosition = Vector2.zero;
        deltaTime = 0f;
        previousTouchPos = position;
        previousTouchTime = time;
    }

    /// <summary>Moves the touch to <paramref name="at"/>, now, having moved <paramref name="moved"/> since the previous update.</summary>
    internal void Update(Vector2 at, float now, Vector2 moved)
    {
        position = at;
        time = now;
        deltaPosition = moved;
        deltaTime = time - previousTouchTime;
        previousTouchPos = position;
        previousTouchTime = time;
    }
}
