/*
 * Reads glTF files built in memory and checks the node tree, skin, blend shape, material and clip
 * that come out. The scene tests open a headless host first, since instantiating a model creates
 * scene objects, and the animated ones step it in frames of 0.25 s. The same clip is played once
 * through the legacy component and once through an animator. The last test needs no host, because
 * it looks only at the single mesh the reader makes.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GltfModelTests
{
    /// <summary>
    /// Rotating and skinning leave small rounding errors, so positions are compared within a
    /// thousandth of a unit.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void A_rigged_file_builds_its_node_tree_with_a_skinned_renderer_its_blend_shape_and_material()
    {
        using var host = new HeadlessHost();
        var model = GltfReader.ReadBinary(RiggedGltf.Arm(), "Arm");
        var holder = new SceneObject("Holder");
        model.Instantiate(holder.transform);

        // The path is made of the file's node names, so a lost or renamed level makes the lookup
        // return null and the test fail.
        var skin = holder.transform.Find("Armature/Skin")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["Shoulder", "Elbow"], skin.bones.Select(b => b.name));
        Assert.Equal("Raise", skin.sharedMesh!.GetBlendShapeName(0));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), skin.sharedMaterial!.color);
        Assert.Equal(new Vector3(0f, 1f, 0f), holder.transform.Find("Armature/Shoulder/Elbow")!.localPosition);
        Assert.Equal(["Wave"], model.animationClips.Select(c => c.name));
    }

    [Fact]
    public void The_file_s_clip_turns_the_bone_and_raises_the_shape_and_the_skin_follows()
    {
        using var host = new HeadlessHost { FrameDelta = 0.25 };
        var model = GltfReader.ReadBinary(RiggedGltf.Arm(), "Arm");
        var holder = new SceneObject("Holder");
        model.Instantiate(holder.transform);
        var clip = model.FindClip("Wave")!;
        // Holds the end pose once the clip is over, so the five steps (1.25 s) need not stop
        // exactly on its last key.
        clip.wrapMode = WrapMode.ClampForever;
        var animation = holder.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.Play("Wave");
        host.Step(5);

        var skin = holder.transform.Find("Armature/Skin")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(100f, skin.GetBlendShapeWeight(0), 2);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        // In the file's space the top corners, raised by 2 along Z, turn a quarter about Z round the elbow at
        // (0, 1, 0); the engine mirrors Z.
        Assert.True(Near(new Vector3(0f, 1f, -2f), baked.vertices[2]), $"corner 2 at {baked.vertices[2]}");
        // Measured from the elbow, (1, 0) turned a quarter becomes (0, 1), so this corner goes
        // from (1, 1) to (0, 2). Corner 2 sits on the elbow and only shows the raise, and corner 1
        // below stays where it was.
        Assert.True(Near(new Vector3(0f, 2f, -2f), baked.vertices[3]), $"corner 3 at {baked.vertices[3]}");
        Assert.True(Near(new Vector3(1f, 0f, 0f), baked.vertices[1]));
    }

    [Fact]
    public void An_animator_listed_before_the_model_it_plays_still_finds_the_model_s_bones()
    {
        using var host = new HeadlessHost { FrameDelta = 0.25 };
        var model = GltfReader.ReadBinary(RiggedGltf.Arm(), "Arm");
        var clip = model.FindClip("Wave")!;
        clip.wrapMode = WrapMode.ClampForever;
        var controller = new AnimatorController("Arm");
        controller.layers.Add(new AnimatorControllerLayer { name = "Base", states = [new AnimatorState { name = "Wave", motion = clip }] });
        var holder = new SceneObject("Holder");
        // Both components are added while the holder is inactive, animator first, so on activation
        // the animator comes before the component that supplies the bones and has to find them
        // later.
        holder.SetActive(false);
        holder.AddComponent<Animator>().runtimeAnimatorController = controller;
        holder.AddComponent<ModelInstance>().model = model;
        holder.SetActive(true);
        host.Step(5);

        var elbow = holder.transform.Find("Armature/Shoulder/Elbow")!;
        Assert.Equal(90f, elbow.localEulerAngles.z, 1);
    }

    [Fact]
    public void Node_poses_are_applied_to_the_single_mesh_a_mesh_field_takes()
    {
        // Puts a node that moves the mesh by 5 along x into the fixture's JSON, just ahead of its
        // mesh list.
        string moved = ModelFixtures.TriangleGltfJson.Replace(
            "\"meshes\":",
            "\"nodes\": [ { \"mesh\": 0, \"translation\": [5, 0, 0] } ], \"scenes\": [ { \"nodes\": [0] } ], \"scene\": 0, \"meshes\":");
        var mesh = GltfReader.ReadBinary(ModelFixtures.Glb(moved, ModelFixtures.TriangleBuffer()), "model").mesh;

        // The node's translation is in the vertices themselves: x runs from 5 to 6 where the
        // unmoved triangle has 0 to 1.
        Assert.Equal([new Vector3(5, 0, -2), new Vector3(6, 0, -2), new Vector3(5, 1, -2)], mesh.vertices);
    }
}
