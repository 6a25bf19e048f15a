namespace Engine.Rendering;

/// <summary>
/// A strip through a list of points that turns to face the camera drawing it, with a width and a colour
/// gradient from start to end. Its points are in world space, or in its object's space when
/// <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> points = [];
    readonly Mesh strip = new("Line");

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = Gradient.Between(Color.white, Color.white);

    public LineRenderer() => sharedMaterial = StripMaterial.Default;

    /// <summary>Growing adds points at the origin; shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(positionCount));
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.zero);
        }
    }

    public Vector3 GetPosition(int index) => points[Checked(index)];

    public void SetPosition(int index, Vector3 position) => points[Checked(index)] = position;

    public Vector3[] GetPositions() => [.. points];

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points.Clear();
        points.AddRange(positions);
    }

    public Color startColor
    {
        get => colorGradient.Evaluate(0f);
        set => colorGradient = Gradient.Between(value, endColor);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1f);
        set => colorGradient = Gradient.Between(startColor, value);
    }

    public override Bounds bounds
    {
        get
        {
            if (points.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var world = WorldPoints();
            var box = WorldBounds.Around(world.ToArray());
            box.Expand(Math.Max(startWidth, endWidth) * widthMultiplier);
            return box;
        }
    }

    /// <summary>
    /// The strip as <paramref name="camera"/> sees it now, into <paramref name="into"/>, relative to this object:
    /// with its rotation and scale applied when <paramref name="useTransform"/>, else in its unrotated space.
    /// </summary>
    public void BakeMesh(Mesh into, Camera camera, bool useTransform = false)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(camera);
        var toLocal = transform.worldToLocalMatrix;
        var shape = Matrix4x4.TRS(Vector3.zero, transform.rotation, transform.lossyScale);
        var space = useTransform ? shape : Matrix4x4.identity;
        var local = WorldPoints().Select(p => space.MultiplyPoint3x4(toLocal.MultiplyPoint3x4(p))).ToList();
        var eye = space.MultiplyPoint3x4(toLocal.MultiplyPoint3x4(camera.transform.position));
        Ribbon.Build(into, local, eye, WidthAt, colorGradient.Evaluate, loop);
    }

    internal override void CollectDraws(List<DrawItem> into)
    {
        if (points.Count < 2 || sharedMaterial is null) return;
        var eye = SceneRenderer.Drawing?.transform.position ?? transform.position + Vector3.back;
        Ribbon.Build(strip, WorldPoints(), eye, WidthAt, colorGradient.Evaluate, loop);
        var materials = MaterialsForDrawing;
        into.Add(new DrawItem { Renderer = this, Mesh = strip, SubMesh = 0, Material = materials[0], Model = Matrix4x4.identity, Tint = Color.white });
    }

    float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    List<Vector3> WorldPoints()
    {
        if (useWorldSpace) return points;
        var m = transform.localToWorldMatrix;
        return points.ConvertAll(m.MultiplyPoint3x4);
    }

    int Checked(int index) => (uint)index < (uint)points.Count
        ? index
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {points.Count} points.");
}
