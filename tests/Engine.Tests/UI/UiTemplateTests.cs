/*
 * Checks that UI trees survive being copied from templates, whether the template is built in code
 * or read from JSON. Both tests instantiate a template under a parent in a UiScene, run a frame so
 * that layout settles, and then compare world corners and component values. The corners show that
 * anchors are worked out against the new parent, and the component checks show what a copy carries
 * over.
 */
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void A_copied_ui_tree_fits_each_new_parent_and_its_references_point_into_the_copy()
    {
        using var ui = new UiScene();
        var template = SceneObject.CreateTemplate("card");
        var card = template.AddComponent<RectTransform>();
        card.anchorMin = Vector2.zero;
        card.anchorMax = Vector2.one;
        // The anchors fill the parent, so -20 leaves a margin of 10 on all sides: 10 to 90 by 10
        // to 40 in the small parent, and 110 to 390 by 10 to 190 in the large one.
        card.sizeDelta = new Vector2(-20, -20);
        var slider = template.AddComponent<Slider>();
        var fill = SceneObject.CreateTemplate("fill").AddComponent<RectTransform>();
        fill.SetParent(card, worldPositionStays: false);
        slider.fillRect = fill;
        // The listener throws, so a copy that carried it over would fail loudly as soon as its
        // value changed.
        slider.onValueChanged.AddListener(_ => throw new InvalidOperationException("the template's listener"));
        var small = ui.Rect("small", new Rect(0, 0, 100, 50));
        var large = ui.Rect("large", new Rect(100, 0, 300, 200));

        var first = SceneObject.Instantiate(template, small);
        var second = SceneObject.Instantiate(template, large);
        ui.Step();

        var corners = new Vector3[4];
        ((RectTransform)first.transform).GetWorldCorners(corners);
        Assert.Equal((new Vector3(10, 10, 0), new Vector3(90, 40, 0)), (corners[0], corners[2]));
        ((RectTransform)second.transform).GetWorldCorners(corners);
        Assert.Equal((new Vector3(110, 10, 0), new Vector3(390, 190, 0)), (corners[0], corners[2]));
        var copy = second.GetComponent<Slider>()!;
        // The reference must lead to the copy's own child; one that still led to the template's
        // fill would resize the wrong object.
        Assert.Same(second.transform.GetChild(0), copy.fillRect);
        Assert.Equal(0, copy.onValueChanged.listenerCount);
    }

    [Fact]
    public void A_template_written_as_json_builds_rectangles_and_graphics_by_their_field_names()
    {
        using var ui = new UiScene();
        var problems = new List<TemplateProblem>();
        var template = TemplateBuilder.Build(TemplateReader.Read("""
            { "name": "Badge", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                  "anchoredPosition": [-10, -5], "sizeDelta": [80, 30] } },
                { "type": "Image", "fields": { "color": [1, 0, 0, 1], "fillAmount": 0.5, "type": "Filled" } } ],
              "children": [ { "name": "Label", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                { "type": "Text", "fields": { "text": "<b>new</b>", "fontSize": 20, "alignment": "MiddleCenter" } } ] } ] }
            """, "badge.json"), null, problems);
        // Build reports what it cannot use in this list, so an empty list means that the types,
        // field names and enum names above were understood.
        Assert.Empty(problems);

        var badge = SceneObject.Instantiate(template, ui.Root);
        ui.Step();

        var corners = new Vector3[4];
        ((RectTransform)badge.transform).GetWorldCorners(corners);
        // The badge hangs from the top-right of the 400x300 root: its corner is at (400 - 10, 300
        // - 5) = (390, 295), and its size of 80x30 puts the opposite one at (310, 265).
        Assert.Equal((new Vector3(310, 265, 0), new Vector3(390, 295, 0)), (corners[0], corners[2]));
        var image = badge.GetComponent<Image>()!;
        Assert.Equal((Color.red, 0.5f, Image.Type.Filled), (image.color, image.fillAmount, image.type));
        var label = badge.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        Assert.Equal(("<b>new</b>", TextAnchor.MiddleCenter), (label.text, label.alignment));
        // The label's anchors fill the badge and its sizeDelta is zero, so it takes the badge's
        // exact size.
        Assert.Equal(new Vector2(80, 30), label.rectTransform.rect.size);
    }
}
