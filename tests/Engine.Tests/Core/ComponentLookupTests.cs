/*
 * Covers finding components on an object, among its children or parents, and across the scene. The
 * small types declared first give the lookups an interface, a base class and a subclass to match,
 * and most tests run them over the tree built by Tree. The expected results fix both the search
 * order and the treatment of inactive objects. Objects have to be created while a HeadlessHost is
 * alive, so each test makes its host first.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public interface IMarker;

public class Marked : Behaviour, IMarker;

public class MarkedSpecial : Marked;

/// <summary>
/// Derives from Component and not from Behaviour, so a lookup for Behaviour must pass over it.
/// </summary>
public class Plain : Component;

public class ComponentLookupTests
{
    /// <summary>root (Marked) → [activeChild (MarkedSpecial) → deep (Marked), inactiveChild (Marked)].</summary>
    static (SceneObject root, SceneObject activeChild, SceneObject deep, SceneObject inactiveChild) Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marked>();
        var activeChild = new SceneObject("activeChild");
        activeChild.transform.SetParent(root.transform);
        activeChild.AddComponent<MarkedSpecial>();
        var deep = new SceneObject("deep");
        deep.transform.SetParent(activeChild.transform);
        deep.AddComponent<Marked>();
        var inactiveChild = new SceneObject("inactiveChild");
        inactiveChild.transform.SetParent(root.transform);
        inactiveChild.AddComponent<Marked>();
        // Switched off last, which leaves it in the tree with its component but hidden from
        // lookups that do not ask for inactive objects.
        inactiveChild.SetActive(false);
        return (root, activeChild, deep, inactiveChild);
    }

    [Fact]
    public void GetComponent_matches_base_types_and_interfaces_in_component_order()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        var plain = obj.AddComponent<Plain>();
        var special = obj.AddComponent<MarkedSpecial>();

        // Plain was added earlier but does not implement IMarker, so the first match is the second
        // component added.
        Assert.Same(special, obj.GetComponent<IMarker>());
        Assert.Same(special, obj.GetComponent<Behaviour>());
        Assert.Same(plain, special.GetComponent<Plain>());
        // The transform is itself a component and stands before all added ones, so asking for the
        // base type returns it.
        Assert.Same(obj.transform, obj.GetComponent<Component>());
        Assert.Equal<Component>([obj.transform, plain, special], obj.GetComponents<Component>());
        Assert.Null(obj.GetComponent<Recorder>());
    }

    [Fact]
    public void Children_lookups_go_parent_first_and_skip_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var (root, activeChild, deep, inactiveChild) = Tree();

        // The order is depth first: deep, a grandchild, comes before inactiveChild, a direct
        // child, in the fuller list below.
        Assert.Equal([root, activeChild, deep], root.GetComponentsInChildren<IMarker>().Select(m => ((Component)m).gameObject));
        Assert.Equal([root, activeChild, deep, inactiveChild],
            root.GetComponentsInChildren<Marked>(includeInactive: true).Select(m => m.gameObject));
        Assert.Same(activeChild.GetComponent<MarkedSpecial>(), root.GetComponentInChildren<MarkedSpecial>());
        // The object the search starts from is held to the same rule: being inactive, it does not
        // even find its own component.
        Assert.Null(inactiveChild.GetComponentInChildren<Marked>());
        Assert.NotNull(inactiveChild.GetComponentInChildren<Marked>(includeInactive: true));
    }

    [Fact]
    public void Parent_lookups_go_nearest_first()
    {
        using var host = new HeadlessHost();
        var (root, activeChild, deep, inactiveChild) = Tree();

        // The search begins at the object itself, so its own component wins over those further up.
        Assert.Same(deep.GetComponent<Marked>(), deep.GetComponentInParent<Marked>());
        Assert.Same(activeChild.GetComponent<MarkedSpecial>(), deep.GetComponentInParent<MarkedSpecial>());
        // Its own component is skipped because the object is inactive, and the search goes on to
        // the root; with includeInactive, as below, it stops at itself.
        Assert.Same(root.GetComponent<Marked>(), inactiveChild.GetComponentInParent<Marked>());
        Assert.Same(inactiveChild.GetComponent<Marked>(), inactiveChild.GetComponentInParent<Marked>(includeInactive: true));
        Assert.Same(root.GetComponent<Marked>(), root.GetComponentInParent<IMarker>());
    }

    [Fact]
    public void Scene_searches_find_components_on_active_objects_only()
    {
        using var host = new HeadlessHost();
        var (root, activeChild, deep, _) = Tree();

        Assert.Equal([root, activeChild, deep], SceneObject.FindObjectsOfType<Marked>().Select(m => m.gameObject));
        // The request for the subclass passes over the root, whose component is only a Marked.
        Assert.Same(activeChild.GetComponent<MarkedSpecial>(), SceneObject.FindObjectOfType<MarkedSpecial>());
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Lookups_on_a_template_count_its_own_active_flags()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Marked>();
        // The child has to be a template as well, since SetParent refuses to mix template and
        // scene objects.
        var hidden = SceneObject.CreateTemplate("hidden");
        hidden.transform.SetParent(template.transform);
        hidden.AddComponent<Marked>();
        hidden.SetActive(false);

        // A template is never active in the hierarchy, yet its own component is found here because
        // only the flags inside the template count. The hidden child is left out, giving one
        // result, or two with includeInactive.
        Assert.Single(template.GetComponentsInChildren<Marked>());
        Assert.Equal(2, template.GetComponentsInChildren<Marked>(includeInactive: true).Length);
        // Scene searches do not see templates, whatever their flags say.
        Assert.Null(SceneObject.FindObjectOfType<Marked>());
    }
}
