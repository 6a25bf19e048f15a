/*
 * Builds a fixed crowd scene for measuring animation and runs it frame by frame without a window.
 * The constructor does all the set-up: one controller shared by the characters, a skeleton, mesh
 * and animator for each of them, and a particle system filled at once. After that the caller
 * drives the scene by calling Frame, which flips the Waving parameter at intervals, steps the host
 * and empties the null device's draw records. Bone names and paths tie the parts together: the
 * clips address bones by the same paths under which the characters' hierarchies are built.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Backend;

namespace AnimationBench;

/// <summary>
/// The measured scene: characters of a spine, a head and four two-bone limbs, each skinned to a mesh of small
/// boxes along its bones, playing a controller that cross-fades between a walk and a wave; one particle system
/// holding its full 10,000 particles; a camera drawing it all into the null device.
/// </summary>
public sealed class CrowdScene : IDisposable
{
    public const int Characters = 50, Particles = 10_000;
    const int BoxesPerBone = 19;

    /// <summary>
    /// The field initialiser makes the host before the constructor body runs, so the device and the
    /// scene objects are set up with a host already in place.
    /// </summary>
    readonly HeadlessHost host = new(960, 540);
    readonly NullRenderBackend device = new([]);
    readonly List<Animator> animators = [];
    int frame;

    public CrowdScene()
    {
        RenderDevice.Use(device);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 5f, -30f);
        var controller = Controller();
        for (int i = 0; i < Characters; i++) animators.Add(Character(i, controller));
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.main.maxParticles = Particles;
        sparks.main.startLifetime = 4f;
        sparks.main.gravityModifier = 0.2f;
        // 10,000 particles over a lifetime of 4 seconds gives 2,500 a second, which replaces
        // particles as fast as they expire. The Emit below fills the system at once, so the count
        // need not build up over the first 4 seconds.
        sparks.emission.rateOverTime = Particles / 4f;
        sparks.Emit(Particles);
        VertexCount = animators[0].GetComponentInChildrenMesh();
    }

    /// <summary>
    /// Vertices of one character's mesh, not of the crowd. Each character is built from the same
    /// skeleton table, so the first one's count holds for the others.
    /// </summary>
    public int VertexCount { get; }

    public int ParticleCount => SceneObject.FindObjectOfType<ParticleSystem>()!.particleCount;

    public bool AnimatorsOn
    {
        set { foreach (var a in animators) a.enabled = value; }
    }

    /// <summary>One frame; every half second of frames the characters are told to switch, so they keep cross-fading.</summary>
    public void Frame()
    {
        // The counter is tested before it is raised, so the very first call already switches the
        // characters, then calls 31, 61 and so on.
        if (frame++ % 30 == 0)
            foreach (var a in animators) a.SetBool("Waving", !a.GetBool("Waving"));
        host.Step();
        // The null device records every draw for tests; a long run only needs the frame's.
        device.ClearRecords();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A parent must stand before its children: Character looks each parent path up among the bones
    /// it has already made. Offsets are relative to the parent bone, and an empty parent means the
    /// character's root.
    /// </summary>
    static readonly (string name, string parent, Vector3 offset)[] Skeleton =
    [
        ("Hips", "", new Vector3(0, 1, 0)), ("Spine", "Hips", new Vector3(0, 0.3f, 0)), ("Head", "Hips/Spine", new Vector3(0, 0.5f, 0)),
        ("LeftUpperLeg", "Hips", new Vector3(-0.2f, 0, 0)), ("LeftLowerLeg", "Hips/LeftUpperLeg", new Vector3(0, -0.45f, 0)),
        ("RightUpperLeg", "Hips", new Vector3(0.2f, 0, 0)), ("RightLowerLeg", "Hips/RightUpperLeg", new Vector3(0, -0.45f, 0)),
        ("LeftUpperArm", "Hips/Spine", new Vector3(-0.3f, 0.4f, 0)), ("LeftLowerArm", "Hips/Spine/LeftUpperArm", new Vector3(-0.3f, 0, 0)),
        ("RightUpperArm", "Hips/Spine", new Vector3(0.3f, 0.4f, 0)), ("RightLowerArm", "Hips/Spine/RightUpperArm", new Vector3(0.3f, 0, 0)),
    ];

    static Animator Character(int index, AnimatorController controller)
    {
        var root = new SceneObject($"Character {index}");
        // Rows of ten, 2 units apart; the integer division picks the row. Index 23 lands at x = 3
        // * 2 - 10 = -4 and z = 2 * 2 = 4.
        root.transform.position = new Vector3(index % 10 * 2f - 10f, 0f, index / 10 * 2f);
        var bones = new Transform[Skeleton.Length];
        for (int b = 0; b < Skeleton.Length; b++)
        {
            var (name, parent, offset) = Skeleton[b];
            var bone = new SceneObject(name).transform;
            bone.SetParent(parent.Length == 0 ? root.transform : root.transform.Find(parent), false);
            bone.localPosition = offset;
            bones[b] = bone;
        }
        var skin = new SceneObject("Body");
        skin.transform.SetParent(root.transform, false);
        var renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = BodyMesh(bones, root.transform);
        renderer.bones = bones;
        renderer.sharedMaterial = new Material(Shader.Standard);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>Small boxes along each bone, bound to it (and half to its parent near the joint).</summary>
    static Mesh BodyMesh(Transform[] bones, Transform root)
    {
        var corners = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var cubeVertices = corners.vertices;
        var cubeTriangles = corners.triangles;
        var positions = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var bindposes = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            // Taken while the bones stand in their rest pose: it carries a vertex from the root's
            // space, in which the mesh is built, into the bone's space. Moving a bone before this
            // point would change the bind pose.
            bindposes[b] = bones[b].worldToLocalMatrix * root.localToWorldMatrix;
            var at = root.InverseTransformPoint(bones[b].position);
            for (int k = 0; k < BoxesPerBone; k++)
            {
                int first = positions.Count;
                // Four boxes to a row, centred on the joint, each row 0.03 lower in the root's
                // space. Box 18, the last, sits at x = 0.5 * 0.04 = 0.02 and y = -4 * 0.03 =
                // -0.12.
                var centre = at + new Vector3((k % 4 - 1.5f) * 0.04f, -(k / 4) * 0.03f, 0f);
                foreach (var v in cubeVertices) positions.Add(centre + v * 0.03f);
                foreach (var t in cubeTriangles) triangles.Add(first + t);
                int parent = Array.IndexOf(bones, bones[b].parent);
                // The first two rows (k 0 to 7) are shared equally with the parent bone. The hips'
                // parent is the root, which is not in the array, so IndexOf gives -1 and their
                // boxes follow the hips alone.
                var weight = k < 8 && parent >= 0 ? new BoneWeight(b, 0.5f, parent, 0.5f) : new BoneWeight(b, 1f);
                for (int v = 0; v < cubeVertices.Length; v++) weights.Add(weight);
            }
        }
        var mesh = new Mesh("Body") { vertices = [.. positions], triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.boneWeights = [.. weights];
        mesh.bindposes = bindposes;
        return mesh;
    }

    static AnimatorController Controller()
    {
        var walk = new AnimationClip("Walk") { wrapMode = WrapMode.Loop };
        var wave = new AnimationClip("Wave") { wrapMode = WrapMode.Loop };
        foreach (var (name, parent, _) in Skeleton)
        {
            // The path is relative to the character's root, where the animator sits, for example
            // "Hips/LeftUpperLeg/LeftLowerLeg". Renaming a bone in the table changes both
            // hierarchy and path, but the "Leg" and "Arm" tests below also depend on the names.
            string path = parent.Length == 0 ? name : parent + "/" + name;
            Swing(walk, path, name.Contains("Leg") ? 30f : 8f, 1f);
            Swing(wave, path, name.Contains("Arm") ? 60f : 4f, 0.8f);
        }
        // Both transitions read the one parameter with opposite tests, so exactly one of the two
        // conditions holds at a time.
        var waving = new AnimatorCondition("Waving", AnimatorConditionMode.If);
        var walking = new AnimatorCondition("Waving", AnimatorConditionMode.IfNot);
        var controller = new AnimatorController("Crowd");
        controller.parameters.Add(new AnimatorParameter("Waving", AnimatorParameterType.Bool));
        controller.layers.Add(new AnimatorControllerLayer
        {
            name = "Base",
            states =
            [
                new AnimatorState { name = "Walk", motion = walk, transitions = [new AnimatorTransition { destination = "Wave", conditions = [waving], duration = 0.4f }] },
                new AnimatorState { name = "Wave", motion = wave, transitions = [new AnimatorTransition { destination = "Walk", conditions = [walking], duration = 0.4f }] },
            ],
        });
        return controller;
    }

    /// <summary>A rotation about x swinging by <paramref name="degrees"/> each way over <paramref name="seconds"/>.</summary>
    static void Swing(AnimationClip clip, string path, float degrees, float seconds)
    {
        // Nine keys span eight equal steps, so the last repeats the first pose and the loop closes
        // without a jump. With 30 degrees over 1 second the swing peaks at +30 at 0.25 s and -30
        // at 0.75 s.
        var keys = Enumerable.Range(0, 9).Select(i =>
        {
            float t = seconds * i / 8f;
            var q = Quaternion.Euler(degrees * MathF.Sin(MathF.Tau * i / 8f), 0f, 0f);
            return (t, q);
        }).ToArray();
        // A turn about x alone leaves the quaternion's y and z at zero, so only x and w need
        // curves.
        clip.SetCurve(path, null, "localRotation.x", AnimationCurve.Linear([.. keys.Select(k => (k.t, k.q.x))]));
        clip.SetCurve(path, null, "localRotation.w", AnimationCurve.Linear([.. keys.Select(k => (k.t, k.q.w))]));
    }
}

/// <summary>
/// Reads the vertex count from the skinned mesh below an animator's object; it needs a renderer
/// with a mesh there and throws without one.
/// </summary>
internal static class CrowdExtensions
{
    public static int GetComponentInChildrenMesh(this Animator animator) =>
        animator.gameObject.GetComponentInChildren<SkinnedMeshRenderer>()!.sharedMesh!.vertexCount;
}
