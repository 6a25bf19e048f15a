namespace Engine.Tweening;

/// <summary>Euler angles that take the short way round on each axis: never more than half a turn.</summary>
internal sealed class ShortestEulerTrack : Vector3Track
{
    public static new readonly ShortestEulerTrack Instance = new();

    public override void Prepare(ref Vector3 from, ref Vector3 to) =>
        to = from + new Vector3(Mathf.DeltaAngle(from.x, to.x), Mathf.DeltaAngle(from.y, to.y), Mathf.DeltaAngle(from.z, to.z));
}

/// <summary>
/// Euler angles turned on top of the rotation an object had when its tween started: about the world
/// (or, for a local rotation, the parent's) axes, or about the object's own. The tweened value is the
/// turn so far, which starts at zero.
/// </summary>
internal sealed class AddedRotation(Transform transform, bool local, bool ownAxes)
{
    Quaternion start;
    bool started;

    public Vector3 Read()
    {
        // The start is taken once: a later read (the tween's start after a From) must not count the turn already made.
        if (!started)
        {
            start = local ? transform.localRotation : transform.rotation;
            started = true;
        }
        return Vector3.zero;
    }

    public void Write(Vector3 angles)
    {
        Read();
        Quaternion turn = Quaternion.Euler(angles);
        Quaternion rotation = ownAxes ? start * turn : turn * start;
        if (local)
            transform.localRotation = rotation;
        else
            transform.rotation = rotation;
    }
}
