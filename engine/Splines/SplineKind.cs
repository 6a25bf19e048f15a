namespace Engine.Splines;

/// <summary>How a spline's knots shape its curves.</summary>
public enum SplineKind
{
    /// <summary>Each knot's own handles.</summary>
    Bezier,
    /// <summary>Smooth through every knot, handles taken from the neighbouring knots.</summary>
    CatmullRom,
}
