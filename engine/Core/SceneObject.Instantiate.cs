namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="original"/> and its subtree (see <see cref="Instantiator"/>) under
    /// <paramref name="parent"/>, or at the root of the current scene, keeping the original's local
    /// pose. The copy's Awake and OnEnable hooks run before this returns, with all fields already
    /// copied; a copy of an inactive original stays inactive. The copy's name ends in "(Clone)".
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = MakeCopy(original);
        copy.Integrate(parent, SceneFor(parent));
        return copy;
    }

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = MakeCopy(original);
        copy.transform.SetLocalPoseFromWorld(position, rotation, parent);
        copy.Integrate(parent, SceneFor(parent));
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies spread over the coming frames and places them all at
    /// once when the last is made; see <see cref="InstantiateOperation"/>.
    /// </summary>
    public static InstantiateOperation InstantiateAsync(SceneObject original, int count = 1, Transform? parent = null) =>
        StartAsync(original, count, parent, null);

    public static InstantiateOperation InstantiateAsync(SceneObject original, int count, Transform? parent, Vector3 position, Quaternion rotation) =>
        StartAsync(original, count, parent, (position, rotation));

    static InstantiateOperation StartAsync(SceneObject original, int count, Transform? parent, (Vector3, Quaternion)? pose)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var loop = FrameLoop.Current ?? throw FrameLoop.NoLoop();
        var operation = new InstantiateOperation(original, count, parent, pose);
        loop.AddInstantiation(operation);
        return operation;
    }

    internal static SceneObject MakeCopy(SceneObject original)
    {
        var copy = Instantiator.Copy(original);
        copy.name = original.name + "(Clone)";
        return copy;
    }

    /// <summary>The scene a copy joins: its parent's, or the current loop's at the root.</summary>
    internal static Scene? SceneFor(Transform? parent) => parent is null ? CurrentScene() : parent.gameObject.scene;
}
