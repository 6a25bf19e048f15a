namespace Engine.Tweening;

/// <summary>How a rotation tween gets from the start rotation to the Euler angles it was given.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Straight from the start angles to the given ones, so 0 to 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>The given angles are turned on top of the start rotation, about the world (or parent) axes.</summary>
    WorldAxisAdd,
    /// <summary>The given angles are turned on top of the start rotation, about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>
/// The one Euler angle a look-at tween may change, the others staying as they were: <see cref="Y"/> turns
/// about the vertical only, so the object stays level. <see cref="None"/> turns freely.
/// </summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}
