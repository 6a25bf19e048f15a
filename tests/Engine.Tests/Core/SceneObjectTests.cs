/*
 * Covers the basic rules of scene objects: defaults, identity, layer limits, naming, and replacing
 * the transform. The tests act on objects directly and never step a frame, so what they check
 * holds as soon as each call returns. Apart from the test that expects creation to fail, they open
 * a HeadlessHost first, since an object needs a loop to belong to.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// Adds nothing to Transform; being a more specific type is enough to trigger the replacement
/// tested below.
/// </summary>
public class WideTransform : Transform;

public class SceneObjectTests
{
    [Fact]
    public void New_objects_start_active_at_the_scene_root_in_creation_order()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first");
        var second = new SceneObject();

        Assert.Equal([first, second], host.Loop.Scene.GetRootGameObjects());
        Assert.True(first.activeInHierarchy);
        Assert.Equal("New Object", second.name);
        Assert.Equal(SceneObject.DefaultTag, first.tag);
        Assert.Equal(0, first.layer);
        Assert.Same(host.Loop.Scene, first.scene);
    }

    [Fact]
    public void Without_a_loop_a_scene_object_cannot_be_made()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
        // The message must name HeadlessHost, so whoever meets the error learns what is needed.
        Assert.Contains("HeadlessHost", error.Message);
    }

    [Fact]
    public void Instance_ids_differ_across_objects_components_and_templates()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        var template = SceneObject.CreateTemplate("template");
        EngineObject[] all = [obj, obj.transform, obj.AddComponent<Marked>(), template, template.transform];

        // Duplicate ids would make the distinct count fall below the five entries, which include
        // the transforms and a template.
        Assert.Equal(all.Length, all.Select(o => o.InstanceId).Distinct().Count());
    }

    /// <summary>
    /// The two values just outside the range. The highest valid layer, 31, is set afterwards to
    /// show that the limit is inclusive and that a refusal does not block later changes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.layer = layer);
        obj.layer = 31;
        Assert.Equal(31, obj.layer);
    }

    [Fact]
    public void Components_are_named_after_their_object()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("before");
        var marked = obj.AddComponent<Marked>();
        // Setting the name through a component renames the object, so its other components report
        // the new name too.
        marked.name = "after";
        Assert.Equal("after", obj.name);
        Assert.Equal("after", obj.transform.name);
    }

    [Fact]
    public void Adding_a_more_specific_transform_replaces_the_plain_one_in_place()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var before = new SceneObject("before");
        var obj = new SceneObject("obj");
        var after = new SceneObject("after");
        // Attaching in this order puts obj at sibling index 1, between two others, so a
        // replacement that was appended at the end would show.
        foreach (var o in new[] { before, obj, after }) o.transform.SetParent(parent.transform);
        var child = new SceneObject("child");
        child.transform.SetParent(obj.transform);
        // Kept because obj.transform will return the new component after the replacement.
        var old = obj.transform;

        var wide = obj.AddComponent<WideTransform>();

        Assert.Same(wide, obj.transform);
        // Asking for the base type returns the first match, so the new transform has to take over
        // the old one's leading place among the components.
        Assert.Same(wide, obj.GetComponent<Component>());
        Assert.True(old.IsDestroyed);
        Assert.Same(parent.transform, wide.parent);
        Assert.Equal(1, wide.GetSiblingIndex());
        Assert.Same(wide, child.transform.parent);
        Assert.Same(child.transform, wide.GetChild(0));
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<WideTransform>());
        // Once a specific transform is in place, neither a second one nor a plain one may be
        // added.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Transform>());
    }
}
