/*
 * Gives UI tests a screen without a window, plus components that record the events they receive. A
 * test creates a UiScene, places rectangles with Rect, Add or Panel, sends input with Press, Move
 * and Release, and calls Step to run the frames that process it; Tap, Drag and Scroll run their
 * own frames. Input positions pass through TopLeft, which flips them for the host. EventLog and
 * TapLog write into a list shared by several objects, so the order of events between objects can
 * be checked.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless screen with an overlay canvas (scale 1, so canvas units are pixels), its raycaster
/// and an event system. Rectangles are placed and pointers driven in screen pixels from the
/// bottom-left; the fixture turns them into the host's top-left input.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 400, int height = 300)
    {
        // The host comes first: the scene objects below are not handed one, so its loop has to
        // exist before they are made.
        Host = new HeadlessHost(width, height);
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Updating the canvases here gives the root its size, so a test can place and measure
        // rectangles before the first Step.
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public GraphicRaycaster Raycaster { get; }
    public EventSystem Events { get; }
    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A rectangle covering <paramref name="area"/> of its parent, measured from the parent's bottom-left corner.</summary>
    public RectTransform Rect(string name, Rect area, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Root, worldPositionStays: false);
        // With anchors and pivot at the bottom-left, sizeDelta is the full size and
        // anchoredPosition the distance from the parent's corner: an area of (70, 50, 20, 20)
        // covers x 70 to 90 and y 50 to 70. A test that changes the anchors afterwards changes
        // what both values mean.
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.sizeDelta = area.size;
        rect.anchoredPosition = area.position;
        return rect;
    }

    public T Add<T>(string name, Rect area, Transform? parent = null) where T : Component, new() =>
        Rect(name, area, parent).gameObject.AddComponent<T>();

    public Image Panel(string name, Rect area, Transform? parent = null) => Add<Image>(name, area, parent);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Press, Move and Release hand the event to the input without running a frame, so the caller
    /// has to Step before looking for an effect.
    /// </summary>
    public void Press(Vector2 at, int finger = 0) => Host.Loop.Input.PointerDown(finger, TopLeft(at));

    public void Move(Vector2 to, int finger = 0) => Host.Loop.Input.PointerMove(finger, TopLeft(to));

    public void Release(Vector2 at, int finger = 0) => Host.Loop.Input.PointerUp(finger, TopLeft(at));

    /// <summary>Press and release on one spot, each in its own frame.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Press(at, finger);
        Step();
        Release(at, finger);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, int finger = 0)
    {
        Press(from, finger);
        Step();
        // Counting from 1 skips a repeat of the start and lands exactly on the end: 20 to 120 in
        // two steps visits 70 and 120. The cast keeps the division from being done in integers.
        // With the press and release, a drag takes steps + 2 frames.
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / steps), finger);
            Step();
        }
        Release(to, finger);
        Step();
    }

    public void Scroll(Vector2 at, Vector2 wheel)
    {
        // The mouse moves first, so the wheel turn goes to whatever lies under the new position.
        Host.Loop.Input.MoveMouse(TopLeft(at));
        Host.Loop.Input.Scroll(wheel);
        Step();
    }

    public List<RaycastResult> RaycastAt(Vector2 at)
    {
        var results = new List<RaycastResult>();
        // This asks the event system directly, so the position stays bottom-left and is not
        // flipped as host input is.
        Events.RaycastAll(new PointerEventData(Events) { position = at }, results);
        return results;
    }

    /// <summary>
    /// On a screen 300 high, y 50 becomes 250. Points off the screen are not clamped: y -50 becomes
    /// 350.
    /// </summary>
    Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.x, Screen.height - bottomLeft.y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer and selection event its object receives into a shared log as "object:event".</summary>
internal sealed class EventLog : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    public List<string> log = [];

    /// <summary>
    /// Puts a log on the object of each target and gives them all one list, replacing the list each
    /// component starts with. Events from before this call are not in it.
    /// </summary>
    public static List<string> On(params Component[] targets)
    {
        var shared = new List<string>();
        foreach (var target in targets) target.gameObject.AddComponent<EventLog>().log = shared;
        return shared;
    }

    /// <summary>
    /// The entry starts with the object's name, so objects that share a log need different names to
    /// be told apart.
    /// </summary>
    void Write(string what) => log.Add($"{name}:{what}");

    public void OnPointerEnter(PointerEventData eventData) => Write("enter");
    public void OnPointerExit(PointerEventData eventData) => Write("exit");
    public void OnPointerDown(PointerEventData eventData) => Write("down");
    public void OnPointerUp(PointerEventData eventData) => Write("up");
    public void OnPointerClick(PointerEventData eventData) => Write("click");
    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("potential drag");
    public void OnBeginDrag(PointerEventData eventData) => Write("begin drag");
    public void OnDrag(PointerEventData eventData) => Write("drag");
    public void OnEndDrag(PointerEventData eventData) => Write("end drag");
    /// <summary>
    /// The vertical amount is part of the entry, so a turn of -2 is written as "scroll -2".
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Write($"scroll {eventData.scrollDelta.y}");
    public void OnSelect(BaseEventData eventData) => Write("select");
    public void OnDeselect(BaseEventData eventData) => Write("deselect");
}

/// <summary>Writes the press and hover events its object receives; it does not take drags.</summary>
internal sealed class TapLog : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = [];

    /// <summary>
    /// Shares one list among the targets in the same way as EventLog.On, in order of arrival.
    /// </summary>
    public static List<string> On(params Component[] targets)
    {
        var shared = new List<string>();
        foreach (var target in targets) target.gameObject.AddComponent<TapLog>().log = shared;
        return shared;
    }

    public void OnPointerEnter(PointerEventData eventData) => log.Add($"{name}:enter");
    public void OnPointerExit(PointerEventData eventData) => log.Add($"{name}:exit");
    public void OnPointerDown(PointerEventData eventData) => log.Add($"{name}:down");
    public void OnPointerUp(PointerEventData eventData) => log.Add($"{name}:up");
    public void OnPointerClick(PointerEventData eventData) => log.Add($"{name}:click");
}
