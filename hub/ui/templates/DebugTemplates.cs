using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The developer overlays a launch option can put over the hub; they take no touches.</summary>
public static class DebugTemplates
{
    /// <summary>Boxes are small and wrap onto more lines: a cache holds dozens of bundles of small games.</summary>
    static readonly Vector2 BoxSize = new(80f, 56f), BoxGap = new(6f, 6f);
    const int BoxTextSize = 20;

    /// <summary>
    /// The feed's bundle cache near the top of the screen: the post in view and the two cache sizes, then a
    /// row of boxes for the bundles ahead, one for those behind and one for the favourites.
    /// </summary>
    public static BufferDebugger BufferOverlay(UiLook look, Vector2 referenceResolution, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject("Buffer Debug Overlay");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = 1f;

        var panel = UiKit.Rect(canvas.rectTransform, "Panel", new Box(0.02f, 0.60f, 0.98f, 0.92f));
        UiKit.Paint(panel, new Color(0f, 0f, 0f, 0.6f), look.RoundedBox).raycastTarget = false;
        var debugger = root.AddComponent<BufferDebugger>();
        int small = look.BodySize * 2 / 3;
        debugger.currentText = UiKit.Label(panel, "Current", new Box(0.03f, 0.90f, 0.30f, 0.98f), "", small, look.Text, TextAnchor.MiddleLeft);
        debugger.forwardCacheSizeText = Sized(look, panel, "Forward Size", new Box(0.30f, 0.90f, 0.64f, 0.98f), "ahead ", small);
        debugger.backwardCacheSizeText = Sized(look, panel, "Backward Size", new Box(0.64f, 0.90f, 0.98f, 0.98f), "behind ", small);
        debugger.forwardParent = Row(panel, "Forward", new Box(0.02f, 0.48f, 0.98f, 0.89f));
        debugger.backwardParent = Row(panel, "Backward", new Box(0.02f, 0.20f, 0.98f, 0.47f));
        debugger.favoriteParent = Row(panel, "Favourites", new Box(0.02f, 0.02f, 0.98f, 0.19f));
        debugger.prefab = Box(look);
        root.SetActive(true);
        return debugger;
    }

    static Text Sized(UiLook look, RectTransform panel, string name, Box box, string caption, int size)
    {
        UiKit.Label(panel, name + " Caption", box.Column(0, 2, 0f), caption, size, look.Quiet with { a = 0.8f }, TextAnchor.MiddleRight);
        return UiKit.Label(panel, name, box.Column(1, 2, 0f), "0", size, look.Text, TextAnchor.MiddleLeft);
    }

    static Transform Row(RectTransform panel, string name, Box box)
    {
        var row = UiKit.Rect(panel, name, box);
        var layout = row.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = BoxSize;
        layout.spacing = BoxGap;
        return row;
    }

    static SceneObject Box(UiLook look)
    {
        var box = UiKit.Template("Buffer Box");
        UiKit.Paint(box, look.Accent with { a = 0.7f }).raycastTarget = false;
        UiKit.Label(box, "Label", UI.Box.Full, "", BoxTextSize, look.Text);
        return box.gameObject;
    }
}
