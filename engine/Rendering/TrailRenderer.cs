namespace Engine.Rendering;

/// <summary>
/// A strip left behind its moving object: while <see cref="emitting"/>, a point is added each frame the object
/// has moved at least <see cref="minVertexDistance"/>, and each point fades out <see cref="time"/> seconds after
/// it was added. Width and colour run from the newest point (start) to the oldest (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    readonly List<(Vector3 position, float born)> trail = [];
    readonly List<Vector3> drawn = [];
    readonly Mesh strip = new("Trail");
    Vector3? lastAdded;

    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f, endWidth = 0f;
    public Gradient colorGradient = Gradient.Between(Color.white, new Color(1f, 1f, 1f, 0f));
    public bool emitting = true;

    public TrailRenderer() => sharedMaterial = StripMaterial.Default;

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

    public int positionCount => trail.Count;

    public Vector3 GetPosition(int index) => trail[index].position;

    public void Clear()
    {
        trail.Clear();
        lastAdded = null;
    }

    public override Bounds bounds
    {
        get
        {
            if (trail.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var box = WorldBounds.Around(trail.Select(p => p.position).ToArray());
            box.Expand(Math.Max(startWidth, endWidth));
            return box;
        }
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        trail.RemoveAll(p => now - p.born >= time);
        if (!emitting) return;
        // Measured from the last point added, even once it faded, so a trail at rest stays empty.
        var here = transform.position;
        if (lastAdded is { } last && Vector3.Distance(last, here) < minVertexDistance) return;
        trail.Add((here, now));
        lastAdded = here;
    }

    internal override void CollectDraws(List<DrawItem> into)
    {
        if (sharedMaterial is null) return;
        drawn.Clear();
        // Newest first, with the object's own position leading the strip.
        drawn.Add(transform.position);
        for (int i = trail.Count - 1; i >= 0; i--)
            if (Vector3.Distance(trail[i].position, drawn[^1]) > 1e-5f) drawn.Add(trail[i].position);
        if (drawn.Count < 2) return;
        var eye = SceneRenderer.Drawing?.transform.position ?? transform.position + Vector3.back;
        Ribbon.Build(strip, drawn, eye, t => Mathf.Lerp(startWidth, endWidth, t), colorGradient.Evaluate);
        into.Add(new DrawItem { Renderer = this, Mesh = strip, SubMesh = 0, Material = MaterialsForDrawing[0], Model = Matrix4x4.identity, Tint = Color.white });
    }
}
