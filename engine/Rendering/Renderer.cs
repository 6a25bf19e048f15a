namespace Engine.Rendering;

/// <summary>
/// Something drawn by cameras whose culling mask holds its object's layer, with its materials (one per
/// sub-mesh). <see cref="materials"/> gives this renderer its own copies on first access, so changing
/// them leaves other renderers sharing the originals alone. A template gives them as "materials" (or
/// "sharedMaterials"); either way the renderer shares the assets.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    [Authored, TemplateName("materials", "sharedMaterials")]
    Material[] shared = [];
    bool ownsMaterials;
    internal int LastDrawnFrame = -1;

    /// <summary>Order among transparent renderers of one queue: higher draws later, over lower (a sorting group above decides first).</summary>
    public int sortingOrder;

    /// <summary>Named layer that sorting order applies within; layers are drawn in <see cref="SortingLayers"/> order.</summary>
    public string sortingLayerName = SortingLayers.Default;

    public Material[] sharedMaterials
    {
        get => (Material[])shared.Clone();
        set
        {
            shared = (Material[])(value ?? throw new ArgumentNullException(nameof(sharedMaterials))).Clone();
            ownsMaterials = false;
        }
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }

    public Material[] materials
    {
        get
        {
            MakeMaterialsOwn();
            return (Material[])shared.Clone();
        }
        set
        {
            sharedMaterials = value;
            ownsMaterials = true;
        }
    }

    public Material? material
    {
        get
        {
            MakeMaterialsOwn();
            return sharedMaterial;
        }
        set => materials = value is null ? [] : [value];
    }

    /// <summary>Whether any camera drew it in the last frame rendered.</summary>
    public bool isVisible => LastDrawnFrame >= 0 && gameObject.scene is { } scene && LastDrawnFrame >= RenderRegistry.Of(scene.Loop).FrameCount - 1;

    /// <summary>The world-space box around what it draws.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);

    /// <summary>Adds what it draws now: one item per sub-mesh and material.</summary>
    internal abstract void CollectDraws(List<DrawItem> into);

    internal ReadOnlySpan<Material> MaterialsForDrawing => WithPropertyBlock(shared);

    void MakeMaterialsOwn()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < shared.Length; i++)
            shared[i] = new Material(shared[i]) { name = shared[i].name + " (Instance)" };
        ownsMaterials = true;
    }
}

/// <summary>A draw waiting to be sorted and lit.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Drawn when the material has no main texture of its own (a sprite's texture).</summary>
    public Texture? Texture;
    public Matrix4x4 Model;
    public Color Tint;
    public float SortDistance;
    public DrawSort Sort;
}

/// <summary>
/// Where a transparent draw goes among others: by sorting layer, then (under a sorting group) by the
/// group's layer and order before the renderer's own order.
/// </summary>
internal readonly record struct DrawSort(int Layer, int GroupOrder, int Order) : IComparable<DrawSort>
{
    public static DrawSort Of(Renderer renderer)
    {
        var group = SortingGroup.Above(renderer.transform);
        return group is null
            ? new DrawSort(SortingLayers.IndexOf(renderer.sortingLayerName), renderer.sortingOrder, 0)
            : new DrawSort(SortingLayers.IndexOf(group.sortingLayerName), group.sortingOrder, renderer.sortingOrder);
    }

    public int CompareTo(DrawSort other)
    {
        int c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = GroupOrder.CompareTo(other.GroupOrder);
        return c != 0 ? c : Order.CompareTo(other.Order);
    }
}
