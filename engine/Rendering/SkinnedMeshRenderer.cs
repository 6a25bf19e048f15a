/*
 * Keeps a private deformed copy of the shared mesh and uses it for drawing and bounds, while
 * BakeMesh copies the same result out. Setters store their value and raise the dirty flag; the
 * work waits until bounds, CollectDraws or BakeMesh calls Deform, each after ruling out a null
 * mesh. Deform returns early while the copy is current; otherwise it refills the position and
 * normal arrays from the source, adds blend shapes, then applies bones. Those arrays must fit the
 * source, so Rebuild runs first whenever the mesh or its content version differs.
 */
namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by its blend shapes (weights 0 to 100, full shape at 100) and then by its bones:
/// each vertex follows up to four bones by its weights, as they moved from the bind pose. The deformed mesh
/// is rebuilt at most once per rendered frame, in this renderer's local space.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? shared;
    float[] shapeWeights = [];
    Transform[] boneTransforms = [];
    readonly Mesh deformed = new();
    Vector3[] positions = [], normals = [];
    Matrix4x4[] skin = [];
    int deformedFrame = -1, sourceVersion = -1;
    Mesh? deformedSource;
    bool dirty = true;

    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            // A null mesh counts as zero shapes. Resizing keeps the weights at indices both meshes
            // have: going from 3 shapes to 5 keeps three and adds two zeros.
            if (shapeWeights.Length != (value?.blendShapeCount ?? 0)) Array.Resize(ref shapeWeights, value?.blendShapeCount ?? 0);
            dirty = true;
        }
    }

    /// <summary>The transforms the mesh's bind poses refer to, by index.</summary>
    public Transform[] bones
    {
        // Arrays are copied in and out, so editing a returned array changes nothing until it is
        // assigned back, which also raises the dirty flag.
        get => (Transform[])boneTransforms.Clone();
        set { boneTransforms = (Transform[])(value ?? throw new ArgumentNullException(nameof(bones))).Clone(); dirty = true; }
    }

    public Transform? rootBone;

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)shapeWeights.Length ? shapeWeights[index] : 0f;

    /// <summary>An index the mesh has no blend shape at is refused with a warning.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)shapeWeights.Length)
        {
            Log.Warning($"The mesh of '{gameObject.name}' has no blend shape {index} (it has {shapeWeights.Length}).", this);
            return;
        }
        // NaN and infinity become 0, as they would spread into the vertex positions. Finite
        // weights are not clamped.
        shapeWeights[index] = float.IsFinite(weight) ? weight : 0f;
        dirty = true;
    }

    public override Bounds bounds
    {
        get
        {
            if (shared is null) return new Bounds(transform.position, Vector3.zero);
            Deform();
            return WorldBounds.Of(deformed.bounds, transform.localToWorldMatrix);
        }
    }

    /// <summary>The current deformed shape (positions, normals, UVs, colours and triangles) into <paramref name="into"/>, in local space.</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (shared is null) return;
        // Forced, because a bone may have moved since an earlier deform in this frame, which the
        // frame check would not notice.
        Deform(force: true);
        into.vertices = positions;
        into.normals = normals.Length == positions.Length ? normals : [];
        into.uv = shared.uv;
        into.colors = shared.colors;
        into.subMeshCount = shared.subMeshCount;
        for (int i = 0; i < shared.subMeshCount; i++) into.SetTriangles(shared.GetTriangles(i), i);
        into.RecalculateBounds();
    }

    internal override void CollectDraws(List<DrawItem> into)
    {
        if (shared is null || shared.vertexCount == 0) return;
        Deform();
        var materials = MaterialsForDrawing;
        var model = transform.localToWorldMatrix;
        // A submesh without a matching material is not drawn, and surplus materials are ignored.
        int count = Math.Min(materials.Length, deformed.subMeshCount);
        for (int i = 0; i < count; i++)
            into.Add(new DrawItem { Renderer = this, Mesh = deformed, SubMesh = i, Material = materials[i], Model = model, Tint = Color.white });
    }

    /// <summary>Rebuilds the deformed mesh when the frame moved on (bones may have moved) or a weight changed.</summary>
    void Deform(bool force = false)
    {
        var source = shared!;
        // Bones apply only when the mesh holds one weight entry per vertex, since ApplyBones
        // indexes the weights by vertex.
        bool skinned = source.WeightValues.Length == source.vertexCount && boneTransforms.Length > 0;
        // Bones may move every frame; blend shapes alone change only when a weight does.
        if (!force && !dirty && (deformedFrame == SceneRenderer.FrameCount || !skinned)) return;
        if (!ReferenceEquals(deformedSource, source) || sourceVersion != source.ContentVersion) Rebuild(source);
        var src = source.PositionValues;
        var srcNormals = source.NormalValues;
        bool hasNormals = srcNormals.Length == src.Length;
        // Each pass starts from the undeformed source; adding to the previous result would pile
        // the deltas up.
        src.CopyTo(positions);
        if (hasNormals) srcNormals.CopyTo(normals);
        ApplyBlendShapes(source, hasNormals);
        if (skinned) ApplyBones(source, hasNormals);
        deformed.ReplaceVertices(positions, normals, WorldBounds.Around(positions));
        deformedFrame = SceneRenderer.FrameCount;
        dirty = false;
    }

    void Rebuild(Mesh source)
    {
        int n = source.vertexCount;
        positions = new Vector3[n];
        normals = source.NormalValues.Length == n ? new Vector3[n] : [];
        deformed.Clear();
        deformed.vertices = source.vertices;
        deformed.uv = source.uv;
        deformed.colors = source.colors;
        deformed.subMeshCount = source.subMeshCount;
        for (int i = 0; i < source.subMeshCount; i++) deformed.SetTriangles(source.GetTriangles(i), i);
        deformedSource = source;
        sourceVersion = source.ContentVersion;
    }

    void ApplyBlendShapes(Mesh source, bool hasNormals)
    {
        for (int s = 0; s < shapeWeights.Length && s < source.blendShapeCount; s++)
        {
            // A weight of 50 gives 0.5, so a delta of (0, 2, 0) lifts its vertex by 1.
            float w = shapeWeights[s] / 100f;
            if (w == 0f) continue;
            var shape = source.GetBlendShape(s);
            for (int v = 0; v < positions.Length; v++) positions[v] += shape.deltaVertices[v] * w;
            if (hasNormals)
                for (int v = 0; v < normals.Length; v++) normals[v] += shape.deltaNormals[v] * w;
        }
    }

    void ApplyBones(Mesh source, bool hasNormals)
    {
        var bindposes = source.BindPoseValues;
        if (skin.Length != boneTransforms.Length) skin = new Matrix4x4[boneTransforms.Length];
        var toLocal = transform.worldToLocalMatrix;
        for (int b = 0; b < boneTransforms.Length; b++)
        {
            var bone = boneTransforms[b];
            // Read the product right to left: bind pose to bone space, bone to world, world to
            // this renderer's local space, because CollectDraws supplies the local-to-world matrix
            // again as the model. A missing or destroyed bone, or one without a bind pose, leaves
            // its share of the vertex where the blend shapes put it.
            skin[b] = bone is null || bone.IsDestroyed || b >= bindposes.Length
                ? Matrix4x4.identity
                : toLocal * bone.localToWorldMatrix * bindposes[b];
        }
        var weights = source.WeightValues;
        int boneCount = skin.Length;
        for (int v = 0; v < positions.Length; v++)
        {
            var w = weights[v];
            // The unskinned position stays in p while sum gathers the shares: with weights 0.75
            // and 0.25, bones that take the vertex to x = 4 and x = 8 put it at x = 5. Nothing
            // divides by the total weight, so the four weights need to add up to 1.
            Vector3 p = positions[v], sum = default, nsum = default;
            Accumulate(w.boneIndex0, w.weight0);
            Accumulate(w.boneIndex1, w.weight1);
            Accumulate(w.boneIndex2, w.weight2);
            Accumulate(w.boneIndex3, w.weight3);
            positions[v] = sum;
            if (hasNormals) normals[v] = nsum.normalized;

            void Accumulate(int bone, float weight)
            {
                if (weight == 0f || (uint)bone >= (uint)boneCount) return;
                ref readonly var m = ref skin[bone];
                sum += m.MultiplyPoint3x4(p) * weight;
                if (hasNormals) nsum += m.MultiplyVector(normals[v]) * weight;
            }
        }
    }
}
