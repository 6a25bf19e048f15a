/*
 * Checks what SceneObject.Instantiate and InstantiateAsync carry over from a source tree and what
 * they leave behind. LinkedTree builds a small tree of Linker components whose fields point inside
 * and outside it, and the tests compare a copy with that source field by field. The later tests
 * use Recorder components and templates to check waking, parenting, refusals and copying spread
 * over frames. A HeadlessHost is opened before any object is made, because scene objects need a
 * live loop, and it is disposed when the test ends.
 */
using Engine;
using Engine.Hosting;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

/// <summary>
/// A struct holding a reference, so a copy must look inside the value: copying it whole would leave
/// where pointing at the source tree.
/// </summary>
public struct Placement
{
    public Transform? where;
    public int order;
}

/// <summary>
/// A plain class rather than a component or scene object. It gets duplicated on copy, together with
/// its list, and its anchor is re-pointed like a direct field.
/// </summary>
public class Settings
{
    public Transform? anchor;
    public List<int> values = [];
}

/// <summary>A component with one field of each authored shape, plus the kinds of field that are not authored.</summary>
public class Linker : Behaviour
{
    public SceneObject? target;
    public Transform? targetTransform;
    public Linker? peer;
    public Linker?[] peers = [];
    public List<Transform> transforms = [];
    public Component? outside;
    public Placement placement;
    public Settings settings = new();
    public int plain;
    /// <summary>
    /// Private, so it is copied only because of the attribute; the tests reach it through Secret.
    /// </summary>
    [Authored] int secret;
    /// <summary>
    /// Public but opted out. A copy is a new instance whose initialiser has run, so it shows 7
    /// whatever the source holds.
    /// </summary>
    [NotAuthored] public int runtime = 7;
    /// <summary>
    /// A delegate is not authored even though the field is public and unmarked, so a copy has null
    /// here.
    /// </summary>
    public Action? callback;

    /// <summary>What the fields held when Awake ran, to show a copy wakes with everything in place.</summary>
    [NotAuthored] public string seenInAwake = "";

    public int Secret { get => secret; set => secret = value; }

    /// <summary>
    /// Gives "child 1" when target is a child named "child" and one child is attached. A null
    /// target leaves the name part blank, so the text also shows if Awake ran before the fields
    /// were filled.
    /// </summary>
    protected override void Awake() => seenInAwake = $"{target?.name} {transform.childCount}";
}

public class InstantiateTests
{
    /// <summary>root (Linker a) → child (Linker b), both pointing into the tree and at an outside object.</summary>
    static (SceneObject root, SceneObject child, Linker a, Linker b, SceneObject outside) LinkedTree()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root") { tag = "Player", layer = 5 };
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        // One instance goes to both Linkers, and its anchor points back into the tree. That lets
        // the tests check sharing and re-pointing within a plain object at once.
        var shared = new Settings { anchor = root.transform, values = [1, 2] };
        a.target = child;
        a.targetTransform = child.transform;
        a.peer = b;
        a.peers = [a, b, null];
        // Mixes an inside and an outside reference in one list, so the choice between re-pointing
        // and keeping has to be made per element.
        a.transforms = [root.transform, outside.transform];
        a.outside = outside.transform;
        a.placement = new Placement { where = child.transform, order = 3 };
        a.settings = b.settings = shared;
        a.plain = 11;
        a.Secret = 42;
        // Differs from the initial 7, and the callback below is not null, so a copy that wrongly
        // took either one would be noticed.
        a.runtime = 99;
        a.callback = () => { };
        b.peer = a;
        return (root, child, a, b, outside);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_to_the_copies_and_outside_ones_are_kept()
    {
        using var host = new HeadlessHost();
        var (root, child, a, b, outside) = LinkedTree();

        var copy = SceneObject.Instantiate(root);

        var copyChild = copy.transform.GetChild(0).gameObject;
        var a2 = copy.GetComponent<Linker>()!;
        var b2 = copyChild.GetComponent<Linker>()!;
        Assert.Same(copyChild, a2.target);
        Assert.Same(copyChild.transform, a2.targetTransform);
        Assert.Same(b2, a2.peer);
        Assert.Same(a2, b2.peer);
        // The array keeps its length, order and null entry, while both Linkers in it are swapped
        // for their copies.
        Assert.Equal([a2, b2, null], a2.peers);
        Assert.NotSame(a.peers, a2.peers);
        Assert.Equal([copy.transform, outside.transform], a2.transforms);
        Assert.Same(outside.transform, a2.outside);
        Assert.Same(copyChild.transform, a2.placement.where);
        Assert.Equal(3, a2.placement.order);
        // The source must come through untouched: re-pointing may write only to the copies.
        Assert.Same(a.target, child);
        Assert.Same(b.peer, a);
    }

    [Fact]
    public void Plain_classes_are_duplicated_once_and_stay_shared_among_the_copies()
    {
        using var host = new HeadlessHost();
        var (root, _, a, _, _) = LinkedTree();

        var copy = SceneObject.Instantiate(root);

        var a2 = copy.GetComponent<Linker>()!;
        var b2 = copy.transform.GetChild(0).GetComponent<Linker>()!;
        Assert.NotSame(a.settings, a2.settings);
        // Both copies meet in one new Settings. Duplicating once per field would give two separate
        // objects and break the sharing the source had.
        Assert.Same(a2.settings, b2.settings);
        Assert.Same(copy.transform, a2.settings.anchor);
        Assert.Equal([1, 2], a2.settings.values);
        Assert.NotSame(a.settings.values, a2.settings.values);
    }

    [Fact]
    public void Only_authored_fields_are_copied_and_runtime_fields_start_at_their_defaults()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _, _) = LinkedTree();

        var a2 = SceneObject.Instantiate(root).GetComponent<Linker>()!;

        Assert.Equal(11, a2.plain);
        Assert.Equal(42, a2.Secret);
        // The source holds 99, so 7 can only come from the field initialiser of the new instance.
        Assert.Equal(7, a2.runtime);
        Assert.Null(a2.callback);
    }

    [Fact]
    public void The_copy_keeps_names_tags_layers_and_wakes_with_its_fields_and_children_in_place()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _, _) = LinkedTree();

        var copy = SceneObject.Instantiate(root);

        // Only the root of the copy gets the suffix; the child keeps its plain name.
        Assert.Equal("root(Clone)", copy.name);
        Assert.Equal("child", copy.transform.GetChild(0).name);
        Assert.Equal(("Player", 5), (copy.tag, copy.layer));
        // Awake saw the re-pointed target and the attached child, so waking has to come after the
        // whole tree is built and its fields are filled.
        Assert.Equal("child 1", copy.GetComponent<Linker>()!.seenInAwake);
        Assert.NotEqual(root.InstanceId, copy.InstanceId);
    }

    [Fact]
    public void A_copy_of_an_inactive_or_disabled_source_stays_that_way()
    {
        using var host = new HeadlessHost();
        var source = SceneObject.CreateTemplate("source");
        // Switched off before the recorder is added, so the source records nothing; the last
        // assertion relies on that.
        source.SetActive(false);
        var sourceRecorder = source.AddComponent<Recorder>();
        var disabledHolder = SceneObject.CreateTemplate("disabled");
        disabledHolder.transform.SetParent(source.transform);
        disabledHolder.AddComponent<Recorder>().enabled = false;

        var copy = SceneObject.Instantiate(source);
        var rootRecorder = copy.GetComponent<Recorder>()!;
        var childRecorder = copy.transform.GetChild(0).GetComponent<Recorder>()!;
        Assert.False(copy.activeSelf);
        Assert.Empty(rootRecorder.events);

        copy.SetActive(true);
        Assert.Equal(["source(Clone).Awake", "source(Clone).OnEnable"], rootRecorder.events);
        // Disabling a component holds back OnEnable but not Awake, so the child records a single
        // hook once its object becomes active.
        Assert.Equal(["disabled.Awake"], childRecorder.events);
        Assert.False(childRecorder.enabled);
        Assert.False(source.activeSelf);
        Assert.Empty(sourceRecorder.events);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_local_pose_or_takes_the_given_world_pose()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("template");
        // A non-zero local position tells the two overloads apart: the first keeps (1, 0, 0)
        // relative to the parent, the second replaces it with a world pose.
        template.transform.localPosition = new Vector3(1, 0, 0);
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(0, 10, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);

        var local = SceneObject.Instantiate(template, parent);
        // The position and rotation are in world space. The parent sits at height 10 and is turned
        // 90°, so reading them as local values would miss the expected pose.
        var placed = SceneObject.Instantiate(template, new Vector3(3, 4, 5), Quaternion.Euler(0, 0, 45), parent);

        Assert.Same(parent, local.transform.parent);
        MathAssert.Close(new Vector3(1, 0, 0), local.transform.localPosition);
        MathAssert.Close(new Vector3(3, 4, 5), placed.transform.position);
        MathAssert.SameRotation(Quaternion.Euler(0, 0, 45), placed.transform.rotation);
        Assert.True(template.IsTemplate);
        Assert.Equal(0, template.transform.childCount);
    }

    [Fact]
    public void A_destroyed_original_or_parent_is_refused()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("gone");
        var alive = new SceneObject("alive");
        // The immediate form is used so that gone is already destroyed at the assertions, with no
        // frame in between.
        SceneObject.DestroyImmediate(gone);

        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(gone));
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(alive, gone.transform));
    }

    [Fact]
    public void Instantiating_async_makes_one_copy_a_frame_and_wakes_them_all_at_the_end()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Recorder>();
        var parent = new SceneObject("parent").transform;
        var operation = SceneObject.InstantiateAsync(template, 3, parent);
        int completions = 0;
        operation.completed += _ => completions++;

        // Read before the first step as 0, then after each of two steps: one of three copies done
        // gives 1/3, two give 2/3.
        var progress = new List<float> { operation.progress };
        for (int frame = 0; frame < 2; frame++)
        {
            host.Step();
            progress.Add(operation.progress);
        }
        // Two copies have been made by now, yet the search finds no Recorder: unfinished copies
        // stay out of sight until the third step completes the operation.
        Assert.Empty(SceneObject.FindObjectsOfType<Recorder>());
        Assert.False(operation.isDone);
        host.Step();

        Assert.Equal([0f, 1f / 3, 2f / 3], progress);
        Assert.True(operation.isDone);
        Assert.Equal(1, completions);
        Assert.Equal(3, operation.Result.Length);
        Assert.All(operation.Result, copy => Assert.Same(parent, copy.transform.parent));
        // Start has also run within the completing step. Take(3) ignores whatever frame hooks
        // follow it.
        Assert.All(operation.Result, copy => Assert.Equal(["template(Clone).Awake", "template(Clone).OnEnable", "template(Clone).Start"], copy.GetComponent<Recorder>()!.events.Take(3)));
        bool lateHandlerRan = false;
        // A handler added after completion runs during the subscription itself; no step separates
        // this line from the assertion.
        operation.completed += _ => lateHandlerRan = true;
        Assert.True(lateHandlerRan);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("destroy the original")]
    [InlineData("destroy the parent")]
    public void An_async_instantiation_cut_short_completes_with_no_result_and_leaves_nothing_behind(string how)
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("original");
        var parent = new SceneObject("parent");
        var operation = SceneObject.InstantiateAsync(original, 3, parent.transform);
        // Starts as null so that the empty array expected later also proves the handler was
        // called.
        SceneObject[]? seen = null;
        operation.completed += o => seen = o.Result;
        // One frame of three runs first, so the operation is interrupted with work already done.
        host.Step();

        if (how == "cancel") operation.Cancel();
        else SceneObject.Destroy(how == "destroy the original" ? original : parent);
        // Destroy takes effect only at the end of a frame, so the operation needs further frames
        // to notice and finish.
        host.Step(3);

        Assert.True(operation.isDone);
        Assert.Empty(operation.Result);
        Assert.Equal([], seen);
        Assert.DoesNotContain(host.Loop.Scene.GetRootGameObjects(), o => o.name.EndsWith("(Clone)"));
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_instantiation()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("template");
        var runner = new SceneObject("runner").AddComponent<Linker>();
        int? resumedInFrame = null;
        runner.StartCoroutine(WaitFor(SceneObject.InstantiateAsync(template, 2), () => resumedInFrame = Time.frameCount));

        // Two copies take frames 1 and 2. Stepping past that shows the routine resumed in frame 2
        // itself, neither earlier nor later.
        host.Step(4);

        Assert.Equal(2, resumedInFrame);
    }

    /// <summary>
    /// Yields the operation itself, so the code after it runs only once the operation lets the
    /// routine go on.
    /// </summary>
    static System.Collections.IEnumerator WaitFor(InstantiateOperation operation, Action then)
    {
        yield return operation;
        then();
    }
}
