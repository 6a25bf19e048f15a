namespace Engine.Splines;

/// <summary>
/// A chain of cubic curves through its knots, open or closed. Positions along it are given as t from 0
/// (start) to 1 (end), spread by length, so equal steps of t cover equal distances. Everything is in
/// the spline's own space; a <see cref="SplineContainer"/> places it in the world.
/// </summary>
public sealed partial class Spline
{
    [Authored, TemplateName("knots")] List<BezierKnot> knots = [];
    [Authored, TemplateName("kind")] SplineKind splineKind;
    [Authored, TemplateName("closed")] bool isClosed;

    // Lengths along each curve, built on first use and dropped whenever the shape changes.
    LengthTable? lengths;

    public Spline() { }

    public Spline(IEnumerable<BezierKnot> knots, SplineKind kind = SplineKind.Bezier, bool closed = false)
    {
        this.knots = [.. knots];
        splineKind = kind;
        isClosed = closed;
    }

    public SplineKind Kind { get => splineKind; set { splineKind = value; Changed(); } }

    /// <summary>Whether a last curve joins the last knot back to the first.</summary>
    public bool Closed { get => isClosed; set { isClosed = value; Changed(); } }

    public int Count => knots.Count;

    public BezierKnot this[int index] { get => knots[index]; set { knots[index] = value; Changed(); } }

    public IReadOnlyList<BezierKnot> Knots => knots;

    public void Add(BezierKnot knot) { knots.Add(knot); Changed(); }

    public void Insert(int index, BezierKnot knot) { knots.Insert(index, knot); Changed(); }

    public void RemoveAt(int index) { knots.RemoveAt(index); Changed(); }

    public void Clear() { knots.Clear(); Changed(); }

    /// <summary>How many curves join the knots: one fewer than the knots, or as many when closed.</summary>
    public int CurveCount => knots.Count < 2 ? 0 : isClosed ? knots.Count : knots.Count - 1;

    public float GetLength() => Lengths.Total;

    public Vector3 EvaluatePosition(float t)
    {
        if (CurveCount == 0) return knots.Count == 1 ? knots[0].position : Vector3.zero;
        var (curve, u) = Locate(t);
        return Curve(curve).Position(u);
    }

    /// <summary>The direction of travel at t, not normalised (its size is the speed by the curve's own parameter).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        if (CurveCount == 0) return Vector3.zero;
        var (curve, u) = Locate(t);
        return Curve(curve).Tangent(u);
    }

    /// <summary>The up at t: the knots' ups blended along the curve and kept square to the tangent.</summary>
    public Vector3 EvaluateUpVector(float t)
    {
        if (CurveCount == 0) return knots.Count == 1 ? knots[0].Up : Vector3.up;
        var (curve, u) = Locate(t);
        return UpAt(curve, u);
    }

    Vector3 UpAt(int curve, float u)
    {
        var blended = Vector3.Lerp(knots[curve].Up, knots[(curve + 1) % knots.Count].Up, u).normalized;
        if (blended == Vector3.zero) blended = Vector3.up;
        var square = Vector3.ProjectOnPlane(blended, Curve(curve).Tangent(u).normalized).normalized;
        return square == Vector3.zero ? blended : square;
    }

    internal BezierCurve Curve(int index)
    {
        var a = knots[index];
        var b = knots[(index + 1) % knots.Count];
        if (splineKind == SplineKind.CatmullRom)
            return new(a.position, a.position + AutoTangent(index) / 3f, b.position - AutoTangent((index + 1) % knots.Count) / 3f, b.position);
        return new(a.position, a.position + a.Turn(a.tangentOut), b.position + b.Turn(b.tangentIn), b.position);
    }

    // Half the span between the neighbours; an open end has one neighbour and takes the whole step to it.
    Vector3 AutoTangent(int index)
    {
        int n = knots.Count;
        if (isClosed) return (knots[(index + 1) % n].position - knots[(index + n - 1) % n].position) * 0.5f;
        if (index == 0) return knots[1].position - knots[0].position;
        if (index == n - 1) return knots[n - 1].position - knots[n - 2].position;
        return (knots[index + 1].position - knots[index - 1].position) * 0.5f;
    }

    /// <summary>The curve and its own parameter where the distance t of the whole length is reached.</summary>
    (int Curve, float U) Locate(float t) => Lengths.Locate(Mathf.Clamp01(float.IsNaN(t) ? 0f : t));

    /// <summary>The t of a point given by curve and its own parameter.</summary>
    internal float ToT(int curve, float u) => Lengths.ToT(curve, u);

    LengthTable Lengths => lengths ??= new LengthTable(this);

    void Changed() => lengths = null;
}
