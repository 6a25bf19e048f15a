using Engine;
using Engine.UI;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Feed;

/// <summary>
/// A fresh hub on a 1080 × 1920 headless screen with an overlay canvas whose units are pixels and an
/// event system with no drag threshold. Objects are made under the canvas with <see cref="Make{T}"/>.
/// </summary>
sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Hub = new HubHost();
        Hub.Host.SetScreenSize(1080, 1920);
        var canvas = new SceneObject("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>().pixelDragThreshold = 0;
    }

    public HubHost Hub { get; }

    public Canvas Canvas { get; }

    /// <summary>A full-screen rectangle under <paramref name="parent"/> (the canvas when none) carrying a new <typeparamref name="T"/>.</summary>
    public T Make<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var rectangle = new SceneObject(name).AddComponent<RectTransform>();
        rectangle.SetParent(parent ?? Canvas.transform, worldPositionStays: false);
        rectangle.anchorMin = Vector2.zero;
        rectangle.anchorMax = Vector2.one;
        rectangle.sizeDelta = Vector2.zero;
        return rectangle.gameObject.GetComponent<T>() ?? rectangle.gameObject.AddComponent<T>();
    }

    public void Step(int frames = 1) => Hub.Step(frames);

    public void Advance(double seconds) => Hub.Host.Advance(seconds);

    public void Dispose() => Hub.Dispose();
}
