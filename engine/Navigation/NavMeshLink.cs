namespace Engine.Navigation;

/// <summary>
/// Joins two places that the navigation mesh does not join by itself (a gap, a drop, a ledge) while
/// enabled. Its points are in the object's space; the link takes them where the object stands when it
/// is enabled or updated, and follows the object after that only with <see cref="autoUpdate"/>.
/// Changing a setting updates the link.
/// </summary>
public sealed class NavMeshLink : Behaviour
{
    [Authored, TemplateName("startPoint")] Vector3 startPointField = new(0f, 0f, -2.5f);
    [Authored, TemplateName("endPoint")] Vector3 endPointField = new(0f, 0f, 2.5f);
    [Authored, TemplateName("width")] float widthField;
    [Authored, TemplateName("costModifier")] int costModifierField = -1;
    [Authored, TemplateName("bidirectional")] bool bidirectionalField = true;
    [Authored, TemplateName("autoUpdate")] bool autoUpdateField;
    [Authored, TemplateName("area")] int areaField;

    NavMeshWorld? world;
    Vector3 placedAt;
    Quaternion placedTurn;
    Vector3 placedScale;

    public Vector3 startPoint { get => startPointField; set { startPointField = value; UpdateLink(); } }
    public Vector3 endPoint { get => endPointField; set { endPointField = value; UpdateLink(); } }
    public float width { get => widthField; set { widthField = MathF.Max(0f, value); UpdateLink(); } }
    /// <summary>What crossing costs for each unit of its length; negative takes its area's cost (1).</summary>
    public int costModifier { get => costModifierField; set { costModifierField = value; UpdateLink(); } }
    public bool bidirectional { get => bidirectionalField; set { bidirectionalField = value; UpdateLink(); } }
    public bool autoUpdate { get => autoUpdateField; set { autoUpdateField = value; UpdateLink(); } }
    public int area { get => areaField; set { areaField = value; UpdateLink(); } }

    /// <summary>The link as it was last registered, in world space.</summary>
    internal NavLinkSpec Registered { get; private set; }

    /// <summary>Takes the object's pose and the current settings again.</summary>
    public void UpdateLink()
    {
        if (world is null) return;
        Register();
        world.LinkChanged();
    }

    protected override void OnEnable()
    {
        Register();
        world = NavMeshWorld.For(this);
        world.AddLink(this);
    }

    protected override void OnDisable()
    {
        world?.RemoveLink(this);
        world = null;
    }

    void Register()
    {
        (placedAt, placedTurn, placedScale) = (transform.position, transform.rotation, transform.lossyScale);
        Registered = new NavLinkSpec(transform.TransformPoint(startPointField), transform.TransformPoint(endPointField),
            costModifierField, bidirectionalField, this);
    }

    /// <summary>With auto update, a link whose object moved takes the new pose.</summary>
    internal void FollowIfMoved()
    {
        if (autoUpdateField && (transform.position != placedAt || transform.rotation != placedTurn || transform.lossyScale != placedScale)) UpdateLink();
    }
}
