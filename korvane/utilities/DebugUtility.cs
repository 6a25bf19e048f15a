using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The scene's holder of the four category loggers. The first one made is the one used; a later one
/// removes its own object. The app runs one scene for its whole life, so the first holder lasts with it.
/// </summary>
public sealed class DebugUtility : Behaviour
{
    static DebugUtility? s_instance;

    static DebugUtility() => ProcessState.Register(typeof(DebugUtility), () => s_instance = null);

    public DebugLogger? _system;
    public DebugLogger? _environment;
    public DebugLogger? _ui;
    public DebugLogger? _audio;

    /// <summary>The registered holder, found in the scene on first use; none when the scene has none.</summary>
    public static DebugUtility? Instance
    {
        get
        {
            if (s_instance is not { IsDestroyed: false })
                s_instance = SceneObject.FindObjectOfType<DebugUtility>();
            return s_instance;
        }
    }

    public static DebugLogger? System => Instance?._system;
    public static DebugLogger? UI => Instance?._ui;
    public static DebugLogger? Environment => Instance?._environment;
    public static DebugLogger? Audio => Instance?._audio;

    protected override void Awake()
    {
        if (s_instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        s_instance = this;
    }
}
