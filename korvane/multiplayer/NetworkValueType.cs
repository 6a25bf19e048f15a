namespace Korvane.Multiplayer;

/// <summary>The kind of value a replicated variable holds; the numbers are stored with the content and sent on the wire.</summary>
public enum NetworkValueType
{
    Bool = 0,
    Number = 1,
    FixedString32 = 2,
    Vector2 = 3,
    Vector3 = 4,
    Color = 5,
    Quaternion = 6,
}
