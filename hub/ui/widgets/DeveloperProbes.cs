using Engine;
using Engine.UI;
using Korvane.Utilities;

/// <summary>A developer's probe: copies a template over frames and reports the copy; it can also list the interface under a point.</summary>
public sealed class Test1 : Behaviour
{
    public SceneObject? testObj;
    public SceneObject? refre;
    public Transform? stackTransform;

    protected override void Start()
    {
        if (testObj is null) return;
        testObj.SetActive(false);
        var copy = SceneObject.Instantiate(testObj, testObj.transform.parent);
        MainDispatcher.AddTask(() => Log.Error(copy.name + " -> " + (copy.activeSelf ? "True" : "False")));
    }

    public bool IsPointerOverUI(int fingerIndex, Vector2 touchPos)
    {
        if (EventSystem.current is not { } events) return false;
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = touchPos }, results);
        foreach (var hit in results) Log.Info(hit.gameObject?.name ?? "");
        return results.Count > 0;
    }
}

/// <summary>A developer's probe: sits 50 units under the screen's safe top and logs what the keyboard submits.</summary>
public sealed class Test2 : Behaviour
{
    public SceneObject? feedCardPrefab;

    protected override void Start()
    {
        if (transform is not RectTransform rect) return;
        var safe = KorvaneHub.UI.TopNotchHelper.SafeArea();
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.x, safe.yMax - Screen.height - 50f);
    }

    public void SubmitClicked(string text) => Log.Info("Keyboard submit: " + text);
}
