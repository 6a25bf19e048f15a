/*
 * Tests the parent and child links kept by transforms: sibling order, lookup by path, moving
 * between parents and the scene's root list, and the moves that are refused. Objects start as
 * scene roots, and the helper Under places them below a parent. Each test creates its HeadlessHost
 * first, because the root list checked here belongs to that host's scene.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Appends the new object after any existing children, so the order of calls sets the starting
    /// sibling order.
    /// </summary>
    static SceneObject Under(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform);
        return obj;
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_indices_move_them()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var a = Under(parent, "a");
        var b = Under(parent, "b");
        var c = Under(parent, "c");

        // Starting from a, b, c, this gives c, a, b. The index 99 on the next line is brought down
        // to the last place, 2, which gives c, b, a.
        c.transform.SetSiblingIndex(0);
        a.transform.SetSiblingIndex(99);

        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).name));
        Assert.Equal(2, a.transform.GetSiblingIndex());
        // Unlike SetSiblingIndex, GetChild does not adjust its index: with three children, 3 is
        // already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.transform.GetChild(3));
    }

    [Fact]
    public void Root_objects_have_sibling_indices_in_the_scene()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first");
        var second = new SceneObject("second");

        // Roots are ordered like children, so moving the second to the front pushes the first to
        // index 1.
        second.transform.SetSiblingIndex(0);

        Assert.Equal([second, first], host.Loop.Scene.GetRootGameObjects());
        Assert.Equal(1, first.transform.GetSiblingIndex());
    }

    [Fact]
    public void Find_follows_a_path_of_child_names()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("body");
        var arm = Under(body, "Arm");
        var hand = Under(arm, "Hand");

        Assert.Same(arm.transform, body.transform.Find("Arm"));
        Assert.Same(hand.transform, body.transform.Find("Arm/Hand"));
        // Each step of a path looks at direct children only, so a grandchild is not found by its
        // bare name.
        Assert.Null(body.transform.Find("Hand"));
        // A path that fails at its last step gives null, not the part that did match.
        Assert.Null(body.transform.Find("Arm/Foot"));
    }

    [Fact]
    public void Reparenting_moves_between_child_lists_and_the_scene_roots()
    {
        using var host = new HeadlessHost();
        var left = new SceneObject("left");
        var right = new SceneObject("right");
        var mover = Under(left, "mover");

        mover.transform.parent = right.transform;
        Assert.Equal(0, left.transform.childCount);
        Assert.Same(mover.transform, right.transform.GetChild(0));

        // A null parent turns the object into a scene root, placed after the existing ones.
        mover.transform.SetParent(null);
        Assert.Equal([left, right, mover], host.Loop.Scene.GetRootGameObjects());
        Assert.Null(mover.transform.parent);
    }

    [Fact]
    public void Reparenting_into_itself_a_descendant_or_across_template_and_scene_is_refused()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = Under(root, "child");
        var template = SceneObject.CreateTemplate("template");

        // Both this move and the next would make the tree a loop, with an object above itself.
        Assert.Throws<ArgumentException>(() => root.transform.SetParent(root.transform));
        Assert.Throws<ArgumentException>(() => root.transform.SetParent(child.transform));
        // Templates and scene objects are kept apart in both directions, with another exception
        // type than for loops.
        Assert.Throws<InvalidOperationException>(() => template.transform.SetParent(root.transform));
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(template.transform));
        // Refused moves must leave the links as they were, so the tree is checked after all four
        // attempts.
        Assert.Same(root.transform, child.transform.parent);
        Assert.Null(root.transform.parent);
    }

    [Fact]
    public void Nothing_can_be_put_under_a_destroyed_object()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("gone");
        var obj = new SceneObject("obj");
        // DestroyImmediate takes effect before the next line, so both refusals can be tested
        // without stepping a frame.
        SceneObject.DestroyImmediate(gone);

        // Here the destroyed object is the argument, hence ArgumentException; below it is the
        // object being called, hence InvalidOperationException.
        Assert.Throws<ArgumentException>(() => obj.transform.SetParent(gone.transform));
        Assert.Throws<InvalidOperationException>(() => gone.AddComponent<Marked>());
    }
}
