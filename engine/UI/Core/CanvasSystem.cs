using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Runs the canvases in the frame: before the UI events (<see cref="FrameHook.UIEvents"/>, ahead of
/// the event system) and again after the cameras (<see cref="FrameHook.RenderOverlay"/>) each root
/// canvas takes its scale and screen rectangle, lays out its tree and brings every rectangle's
/// position in line; the second time it also draws. Camera and world canvases draw first, then the
/// overlays, each group by sorting order (ties in the order the canvases were enabled).
/// </summary>
internal sealed class CanvasSystem
{
    const int UpdateOrder = -100;

    static readonly ConditionalWeakTable<FrameLoop, CanvasSystem> systems = [];

    readonly FrameLoop loop;
    readonly List<Canvas> enabled = [];
    readonly List<Canvas> roots = [];
    readonly List<Graphic> fading = [];
    bool hooked, updating;

    CanvasSystem(FrameLoop loop) => this.loop = loop;

    /// <summary>The canvases of the component's own loop (the current loop's for one outside every scene), made on first use.</summary>
    static CanvasSystem Of(Component component) =>
        systems.GetValue(LoopOf(component) ?? throw FrameLoop.NoLoop(), static l => new CanvasSystem(l));

    /// <summary>The same, only if it was made already; none when there is no loop.</summary>
    static CanvasSystem? Existing(Component component) =>
        LoopOf(component) is { } loop && systems.TryGetValue(loop, out var system) ? system : null;

    static FrameLoop? LoopOf(Component component) => component.gameObject.scene?.Loop ?? FrameLoop.Current;

    public static void Register(Canvas canvas)
    {
        var system = Of(canvas);
        system.enabled.Add(canvas);
        if (system.hooked) return;
        system.hooked = true;
        system.loop.AddHook(FrameHook.UIEvents, system.UpdateCanvases, UpdateOrder);
        system.loop.AddHook(FrameHook.RenderOverlay, system.DrawCanvases);
        SceneRenderer.AttachTo(system.loop);
    }

    public static void Unregister(Canvas canvas) => Existing(canvas)?.enabled.Remove(canvas);

    public static void StartFade(Graphic graphic)
    {
        var fading = Of(graphic).fading;
        if (!fading.Contains(graphic)) fading.Add(graphic);
    }

    public static void StopFade(Graphic graphic) => Existing(graphic)?.fading.Remove(graphic);

    /// <summary>Updates the canvases of the current loop now.</summary>
    public static void UpdateCurrent()
    {
        if (FrameLoop.Current is { } loop && systems.TryGetValue(loop, out var system)) system.UpdateCanvases();
    }

    void UpdateCanvases()
    {
        // A layout or size notice that asks for an update of its own gets the one already running.
        if (updating) return;
        updating = true;
        try
        {
            UpdateRoots();
        }
        finally
        {
            updating = false;
        }
    }

    void UpdateRoots()
    {
        CollectRoots();
        foreach (var root in roots)
        {
            try
            {
                if (root.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) scaler.Apply(root);
                root.PlaceRoot();
                LayoutRebuilder.Rebuild(root.transform);
                Settle(root.transform);
            }
            catch (Exception error)
            {
                Log.Error($"Canvas '{root.name}' could not update: {error}", root);
            }
        }
        Selectable.RefreshStates();
    }

    void DrawCanvases()
    {
        AdvanceFades(Time.deltaTime, Time.unscaledDeltaTime);
        UpdateCanvases();
        foreach (var root in roots)
        {
            try { CanvasPainter.Draw(root); }
            catch (Exception error) { Log.Error($"Canvas '{root.name}' could not be drawn: {error}", root); }
        }
    }

    /// <summary>Brings each rectangle's position in line with its anchors and tells the UI behaviours of those whose size changed.</summary>
    static void Settle(Transform node)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy) return;
        if (node is RectTransform rectangle)
        {
            rectangle.Reconcile();
            var size = rectangle.Size;
            if (!size.Equals(rectangle.reportedSize))
            {
                rectangle.reportedSize = size;
                var components = obj.components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not UIBehaviour { isActiveAndEnabled: true } behaviour) continue;
                    try { behaviour.OnRectTransformDimensionsChange(); }
                    catch (Exception error) { Log.Error($"The size notice of {behaviour} failed: {error}", behaviour); }
                }
            }
        }
        for (int i = 0; i < node.childCount; i++) Settle(node.GetChild(i));
    }

    void CollectRoots()
    {
        roots.Clear();
        foreach (var canvas in enabled)
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas) roots.Add(canvas);
        // A stable insertion sort: few canvases, and equal keys keep their enabling order.
        for (int i = 1; i < roots.Count; i++)
        {
            var canvas = roots[i];
            int j = i - 1;
            while (j >= 0 && DrawKey(roots[j]).CompareTo(DrawKey(canvas)) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = canvas;
        }
        for (int i = 0; i < roots.Count; i++) roots[i].drawOrder = i;
    }

    static (int Overlay, int Order) DrawKey(Canvas canvas) => (canvas.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, canvas.sortingOrder);

    void AdvanceFades(float scaled, float unscaled)
    {
        for (int i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].AdvanceFade(scaled, unscaled)) fading.RemoveAt(i);
    }
}
