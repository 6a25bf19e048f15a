/*
 * Checks how a SkinnedMeshRenderer bakes blend shapes and bone weights into a mesh. The tests that
 * need a renderer share one rig, a body with two child bones, which bakes to the mesh's own
 * vertices until a weight is set or a bone moves. Each expected number can therefore be worked out
 * from that single change. The scene fixture is opened before the rig is built and lives until the
 * test ends.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkinnedMeshTests
{
    /// <summary>Two vertices: one bound to bone 0, one split evenly between bones 0 and 1; a shape lifting the first.</summary>
    static Mesh TwoVertexMesh()
    {
        var mesh = new Mesh("Skin") { vertices = [new Vector3(0, 0, 0), new Vector3(1, 0, 0)] };
        mesh.boneWeights = [new BoneWeight(0, 1f), new BoneWeight(0, 0.5f, 1, 0.5f)];
        mesh.bindposes = [Matrix4x4.identity, Matrix4x4.identity];
        mesh.AddBlendShape("Lift", [new Vector3(0, 2, 0), Vector3.zero]);
        return mesh;
    }

    static (SkinnedMeshRenderer renderer, Transform bone0, Transform bone1) Rig()
    {
        var root = new SceneObject("Body");
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        var bone0 = new SceneObject("Bone0").transform;
        var bone1 = new SceneObject("Bone1").transform;
        // Without keeping world placement, both bones sit at the body's origin, which agrees with
        // the identity bind poses, so the rig starts undeformed.
        bone0.SetParent(root.transform, false);
        bone1.SetParent(root.transform, false);
        renderer.sharedMesh = TwoVertexMesh();
        renderer.bones = [bone0, bone1];
        return (renderer, bone0, bone1);
    }

    /// <summary>
    /// Weights are percentages: the shape lifts the first vertex by 2, so a weight of 50 gives 2 *
    /// 50 / 100 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(100f, 2f)]
    public void A_blend_shape_moves_its_vertices_by_its_weight(float weight, float lifted)
    {
        using var scene = new RenderFixture();
        var (renderer, _, _) = Rig();
        renderer.SetBlendShapeWeight(0, weight);
        var baked = new Mesh();
        renderer.BakeMesh(baked);

        Assert.Equal(lifted, baked.vertices[0].y, 4);
        Assert.Equal(0f, baked.vertices[1].y, 4);
        Assert.Equal(weight, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Vertices_follow_their_bones_by_weight()
    {
        using var scene = new RenderFixture();
        var (renderer, _, bone1) = Rig();
        // The second vertex gives this bone half its weight, so it moves 0.5 * 4 = 2 along z; the
        // first follows bone 0 alone and stays.
        bone1.localPosition = new Vector3(0f, 0f, 4f);
        var baked = new Mesh();
        renderer.BakeMesh(baked);

        Assert.Equal(Vector3.zero, baked.vertices[0]);
        Assert.Equal(new Vector3(1f, 0f, 2f), baked.vertices[1]);
        // The shared mesh keeps its bind shape.
        Assert.Equal(new Vector3(1f, 0f, 0f), renderer.sharedMesh!.vertices[1]);
    }

    [Fact]
    public void A_blend_shape_index_the_mesh_lacks_is_a_warning()
    {
        using var scene = new RenderFixture();
        var (renderer, _, _) = Rig();
        using var log = Log.Capture();
        // The mesh has only shape 0. The call must not throw, and the weight of 10 is not kept, so
        // reading it back gives 0.
        renderer.SetBlendShapeWeight(3, 10f);
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("no blend shape 3"));
        Assert.Equal(0f, renderer.GetBlendShapeWeight(3));
    }

    [Fact]
    public void A_blend_shape_of_another_vertex_count_is_refused()
    {
        var mesh = new Mesh { vertices = [Vector3.zero, Vector3.one] };
        // One offset for two vertices: the count is compared when the shape is added, so the
        // vertices have to be set first.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Bad", [Vector3.up]));
    }

    [Fact]
    public void An_animation_curve_can_drive_a_blend_shape_by_name()
    {
        using var scene = new RenderFixture();
        scene.Host.FrameDelta = 0.25;
        var (renderer, _, _) = Rig();
        var clip = new Engine.Animation.AnimationClip("Smile");
        clip.SetCurve("", nameof(SkinnedMeshRenderer), "blendShape.Lift", Engine.Animation.AnimationCurve.Linear((0f, 0f), (1f, 100f)));
        var animation = renderer.gameObject.AddComponent<Engine.Animation.LegacyAnimation>();
        animation.AddClip(clip);
        animation.Play("Smile");
        // Two frames of 0.25 s bring the clip to 0.5 s, halfway along the line from 0 to 100.
        scene.Host.Step(2);
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0), 2);
    }
}
