namespace Engine.Splines;

/// <summary>
/// One knot of a spline: where the curve passes, the handles that shape the curves either side (relative
/// to the knot, turned by <see cref="rotation"/>) and the turn whose up the spline's up vector follows.
/// Catmull-Rom splines use only the position and rotation; their handles come from the neighbours.
/// </summary>
public struct BezierKnot
{
    public Vector3 position;
    public Vector3 tangentIn;
    public Vector3 tangentOut;
    public Quaternion rotation;

    public BezierKnot(Vector3 position) : this(position, Vector3.zero, Vector3.zero, Quaternion.identity) { }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut, Quaternion rotation)
    {
        this.position = position;
        this.tangentIn = tangentIn;
        this.tangentOut = tangentOut;
        this.rotation = rotation;
    }

    /// <summary>The knot's up; a knot read from a template without a rotation (all zero) counts as unturned.</summary>
    internal readonly Vector3 Up => IsZero(rotation) ? Vector3.up : rotation * Vector3.up;

    internal readonly Vector3 Turn(Vector3 handle) => IsZero(rotation) ? handle : rotation * handle;

    static bool IsZero(Quaternion q) => q.x == 0f && q.y == 0f && q.z == 0f && q.w == 0f;
}
