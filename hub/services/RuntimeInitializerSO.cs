using Engine;

namespace KorvaneHub.Utility;

/// <summary>One template a <see cref="RuntimeInitializerSO"/> spawns, unless switched off or the scene is excluded.</summary>
public sealed class LoadableObject
{
    public SceneObject? prefab;
    public bool load = true;
    /// <summary>Kept for the asset's shape: this engine has one scene for the app's life, so every spawned object outlives nothing.</summary>
    public bool dontDestroyOnLoad = true;
    public List<string> excludeScenes = [];
}

/// <summary>A list of templates to spawn at start. The app starts none; an asset takes part once it is in <see cref="Assets"/>.</summary>
public sealed class RuntimeInitializerSO
{
    public List<LoadableObject> objectList = [];

    /// <summary>The assets that <see cref="Initialize"/> spawns from, in order.</summary>
    public static List<RuntimeInitializerSO> Assets { get; } = [];

    static RuntimeInitializerSO() => ProcessState.Register(typeof(RuntimeInitializerSO), Assets.Clear);

    /// <summary>Spawns every entry that is on and whose scene list does not name the current scene (exact letter case).</summary>
    public static void Initialize()
    {
        string scene = FrameLoop.Current?.Scene.name ?? "";
        foreach (var entry in Assets.SelectMany(asset => asset.objectList))
            if (entry.load && entry.prefab is { } prefab && !entry.excludeScenes.Contains(scene, StringComparer.Ordinal))
                SceneObject.Instantiate(prefab);
    }
}
