using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.Tests.Input;

/// <summary>
/// A headless host with the input module's object (player input and the helper) and a recorder of the
/// touch and move bus events (and, when asked, AnyKeyPressed), each written as "Name finger (x, y)",
/// "OnMove (x, y) pressed" or "AnyKeyPressed control".
/// </summary>
sealed class InputFixture : IDisposable
{
    static readonly EventName[] recorded =
        [EventName.TouchBegin, EventName.TouchHold, EventName.TouchEnd, EventName.UITouchBegin, EventName.UITouchEnd, EventName.OnMove];

    public InputFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height);
        foreach (var name in recorded)
            Events.AddEvent(name, payload => Notices.Add(Describe(name, payload)));
        Module = new SceneObject("Player Input Module");
        Module.AddComponent<PlayerInput>();
        Helper = Module.AddComponent<PlayerInputHelper>();
    }

    public void RecordKeys() => Events.AddEvent(EventName.AnyKeyPressed, payload => Notices.Add($"{EventName.AnyKeyPressed} {payload}"));

    public HeadlessHost Host { get; }
    public HostInput Input => Host.Input;
    public SceneObject Module { get; }
    public PlayerInputHelper Helper { get; }
    public List<string> Notices { get; } = [];

    /// <summary>
    /// Puts a UI panel over <paramref name="area"/> (screen pixels from the bottom-left) on an overlay canvas
    /// with its raycaster, and an event system, so touches that begin there are UI touches.
    /// </summary>
    public Image UIPanel(Rect area)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        if (EventSystem.current is null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = new SceneObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        rect.SetParent(canvas.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.sizeDelta = area.size;
        rect.anchoredPosition = area.position;
        var image = panel.AddComponent<Image>();
        Canvas.ForceUpdateCanvases();
        return image;
    }

    /// <summary>The whole screen is UI.</summary>
    public Image UIEverywhere() => UIPanel(new Rect(0, 0, Screen.width, Screen.height));

    /// <summary>Host positions are top-left; this turns a bottom-left point into one.</summary>
    public Vector2 Top(float x, float y) => new(x, Screen.height - y);

    static string Describe(EventName name, object? payload) => payload switch
    {
        Touch touch => $"{name} {touch.fingerIndex} {touch.position}",
        ValueTuple<Vector2, bool> move => $"{name} {move.Item1} {move.Item2}",
        _ => $"{name} {payload}",
    };

    public void Dispose()
    {
        Host.Dispose();
    }
}
