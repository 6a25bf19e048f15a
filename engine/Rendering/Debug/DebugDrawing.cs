using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Debug shapes drawn over one camera's picture, after everything else it draws, unlit and never hidden.
/// Off by default: while <see cref="Enabled"/> is off, shapes are not even kept and no gizmo drawer is asked.
/// A shape lasts for the frame it was added in, or for the seconds it was given, and is drawn at least once
/// when its camera draws in time; headless, the shapes stand in <see cref="Shapes"/> for tests to read.
/// </summary>
public sealed class DebugDrawing
{
    static readonly ConditionalWeakTable<Camera, DebugDrawing> ofCamera = [];
    static readonly ConditionalWeakTable<FrameLoop, GizmoDrawers> ofLoop = [];

    readonly List<(DebugShape Shape, float Until)> shapes = [];

    static DebugDrawing() => ProcessState.Register(typeof(DebugDrawing), () =>
    {
        Enabled = false;
        ofCamera.Clear();
        ofLoop.Clear();
    });

    /// <summary>Whether debug shapes are drawn at all (a development switch of the app).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The colour the gizmo drawing of this camera's owner last set.</summary>
    public Color GizmoColor { get; set; } = Color.white;

    /// <summary>The shapes still due, oldest first.</summary>
    public IReadOnlyList<DebugShape> Shapes => [.. shapes.Select(s => s.Shape)];

    public static DebugDrawing Of(Camera camera) => ofCamera.GetValue(camera ?? throw new ArgumentNullException(nameof(camera)), _ => new DebugDrawing());

    /// <summary>Keeps <paramref name="shape"/> for this frame, or <paramref name="seconds"/> longer; nothing while drawing is off.</summary>
    public void Add(DebugShape shape, float seconds = 0f)
    {
        if (!Enabled) return;
        float now = Time.time;
        shapes.RemoveAll(s => s.Until < now);
        shapes.Add((shape, now + Math.Max(0f, seconds)));
    }

    /// <summary>
    /// Asks <paramref name="draw"/> for its gizmos once a frame, before the cameras draw, while drawing is on
    /// and until it is removed (adding it again changes nothing). The drawer belongs to the frame loop of <paramref name="owner"/>'s scene.
    /// </summary>
    public static void AddGizmoDrawer(Component owner, Action draw)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(draw);
        var loop = owner.gameObject.scene?.Loop ?? FrameLoop.Current ?? throw FrameLoop.NoLoop();
        ofLoop.GetValue(loop, l => new GizmoDrawers(l)).Add(draw);
    }

    public static void RemoveGizmoDrawer(Component owner, Action draw)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if ((owner.gameObject.scene?.Loop ?? FrameLoop.Current) is { } loop && ofLoop.TryGetValue(loop, out var drawers)) drawers.Remove(draw);
    }

    /// <summary>Draws the camera's shapes at the end of its pass, then lets go of those whose time is over.</summary>
    internal static void DrawOver(Camera camera, Backend.IRenderBackend backend)
    {
        if (!Enabled || !ofCamera.TryGetValue(camera, out var drawing) || drawing.shapes.Count == 0) return;
        foreach (var (shape, _) in drawing.shapes) DebugTessellation.Draw(shape, backend);
        float now = Time.time;
        drawing.shapes.RemoveAll(s => s.Until <= now);
    }

    /// <summary>The gizmo drawers of one frame loop, asked just before its cameras draw.</summary>
    sealed class GizmoDrawers
    {
        readonly List<Action> drawers = [];

        public GizmoDrawers(FrameLoop loop) => loop.AddHook(FrameHook.Render, Run, order: -2000);

        public void Add(Action draw)
        {
            if (!drawers.Contains(draw)) drawers.Add(draw);
        }

        public void Remove(Action draw) => drawers.Remove(draw);

        void Run()
        {
            if (!Enabled) return;
            foreach (var draw in drawers.ToArray())
            {
                try { draw(); }
                catch (Exception error) { Log.Error($"A gizmo drawer failed: {error.Message}"); }
            }
        }
    }
}
