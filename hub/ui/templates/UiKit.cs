using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// The small vocabulary the code-built templates are written in: rectangles placed by <see cref="Box"/>,
/// canvas groups, images, labels and buttons. A child is made of the same kind as its parent, a template
/// part under a template and a scene object under a scene object, so the same helpers build templates
/// (copied by instantiation) and objects placed straight into a scene.
/// </summary>
public static class UiKit
{
    /// <summary>A template root (outside every scene) that stretches over the parent it is copied under.</summary>
    public static RectTransform Template(string name) => Stretch(SceneObject.CreateTemplate(name).AddComponent<RectTransform>());

    /// <summary>
    /// A scene root under <paramref name="parent"/>, left inactive so that nothing wakes before it is wired;
    /// switch it on with <see cref="Activate"/>.
    /// </summary>
    public static RectTransform Inactive(string name, Transform parent, Box box)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        return Place(rect, box);
    }

    public static void Activate(Component root) => root.gameObject.SetActive(true);

    public static RectTransform Rect(Transform parent, string name, Box box)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.gameObject.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        return Place(rect, box);
    }

    public static T Add<T>(Transform parent, string name, Box box) where T : Component, new() => Rect(parent, name, box).gameObject.AddComponent<T>();

    public static CanvasGroup Group(Transform parent, string name, Box box) => Add<CanvasGroup>(parent, name, box);

    public static Image Image(Transform parent, string name, Box box, Color color, Sprite? sprite = null)
    {
        var image = Add<Image>(parent, name, box);
        Paint(image, color, sprite);
        return image;
    }

    /// <summary>Gives an existing object an image, drawn sliced when the sprite has borders.</summary>
    public static Image Paint(Component on, Color color, Sprite? sprite = null) => Paint(on.gameObject.AddComponent<Image>(), color, sprite);

    /// <summary>Makes the graphic a pane of the look's frosted glass: the feed shows through it, blurred, in its colour.</summary>
    public static T Frost<T>(T graphic, UiLook look) where T : Graphic
    {
        graphic.material = look.Glass;
        return graphic;
    }

    public static Text Label(Transform parent, string name, Box box, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Add<Text>(parent, name, box);
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        // Template texts are the hub's own; outside text set later is shown plain by whoever sets it.
        label.supportRichText = false;
        return label;
    }

    /// <summary>A button with a background and a centred label (the label's object is named "Label").</summary>
    public static Button Button(Transform parent, string name, Box box, string label, Color background, Color textColor, Sprite? sprite, int textSize)
    {
        var image = Image(parent, name, box, background, sprite);
        var button = image.gameObject.AddComponent<Button>();
        // Set now rather than when the button wakes: a button that starts hidden is still faded and hit-tested through it.
        button.targetGraphic = image;
        Label(image.transform, "Label", new Box(0.05f, 0.05f, 0.95f, 0.95f), label, textSize, textColor);
        return button;
    }

    /// <summary>Places a copy of <paramref name="template"/> under <paramref name="parent"/> under the template's own name.</summary>
    public static SceneObject Place(SceneObject template, Transform parent)
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.name = template.name;
        return copy;
    }

    static RectTransform Stretch(RectTransform rect) => Place(rect, Box.Full);

    static RectTransform Place(RectTransform rect, Box box)
    {
        rect.anchorMin = new Vector2(box.XMin, box.YMin);
        rect.anchorMax = new Vector2(box.XMax, box.YMax);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.zero;
        rect.sizeDelta = Vector2.zero;
        return rect;
    }

    static Image Paint(Image image, Color color, Sprite? sprite)
    {
        image.color = color;
        image.sprite = sprite;
        if (sprite is not null && sprite.border != Vector4.zero) image.type = Engine.UI.Image.Type.Sliced;
        return image;
    }
}
