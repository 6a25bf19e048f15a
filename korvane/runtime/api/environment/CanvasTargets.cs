using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Korvane.API;

/// <summary>The canvas and camera objects scripts name by handle in rectangle conversions, and the answers those give.</summary>
internal static class CanvasTargets
{
    public static RectTransform? RectOf(KorvaneObject canvasObj)
    {
        var obj = ObjectOf(canvasObj, nameof(canvasObj));
        if (obj.GetComponent<RectTransform>() is { } rect) return rect;
        Log.Error(obj.name + KorvaneEnvironment.NoRectTransformMessage, obj);
        return null;
    }

    /// <summary>None for an object without a camera: a canvas drawn over the screen.</summary>
    public static Camera? CameraOf(KorvaneObject cameraObj) => ObjectOf(cameraObj, nameof(cameraObj)).GetComponent<Camera>();

    public static SceneObject ObjectOf(KorvaneObject handle, string name)
    {
        ArgumentNullException.ThrowIfNull(handle, name);
        return handle.MonoChild is { IsDestroyed: false } node ? node.gameObject : throw new ArgumentException("the handle's object is gone", name);
    }

    /// <summary>Made into a new table of the calling state: key 1 the success flag, key 2 the point only on success.</summary>
    public static object[] Answer(bool found, object point) => found ? [true, point] : [false];
}
