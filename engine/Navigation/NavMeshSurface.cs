namespace Engine.Navigation;

/// <summary>
/// Provides a navigation mesh while enabled: its data is placed at the object's pose when the surface
/// is enabled and taken out when it is disabled. A surface first enabled without data bakes it then from
/// the static colliders and drawn meshes under its object (in the object's space), for the agent
/// described by its settings; a bake the limits refuse is logged and leaves the surface without data.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float agentClimb = 0.4f;
    public float maxSlope = 45f;
    public float cellSize = 0.25f;
    /// <summary>Bake when first enabled without data, so a bundle needs to hold only the settings.</summary>
    public bool bakeOnLoad = true;

    NavMeshData? data;
    bool loaded;
    NavMeshDataInstance? instance;

    /// <summary>The data the surface provides; a change shows after the surface is disabled and enabled again.</summary>
    public NavMeshData? navMeshData
    {
        get => data;
        set => data = value;
    }

    /// <summary>The placed data while the surface is enabled.</summary>
    public NavMeshDataInstance? placed => instance;

    /// <summary>Bakes the data afresh from what is under the object now; false (and logged) when the bake is refused.</summary>
    public bool BuildNavMesh()
    {
        var settings = new NavMeshBuildSettings { agentRadius = agentRadius, agentHeight = agentHeight, agentClimb = agentClimb, maxSlope = maxSlope, cellSize = cellSize };
        try
        {
            data = NavMeshBaker.Bake(NavMeshSources.Collect(transform), settings);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error($"the navigation mesh of {gameObject.name} was not baked: {e.Message}", this);
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (!loaded && data is null && bakeOnLoad) BuildNavMesh();
        loaded = true;
        if (data is not null) instance = NavMeshWorld.For(this).Add(data, transform.position, transform.rotation);
    }

    protected override void OnDisable()
    {
        instance?.Remove();
        instance = null;
    }
}
