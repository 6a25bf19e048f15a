/*
 * Builds a skinned, morphed and optionally animated model with SharpGLTF and returns it as .glb
 * bytes. Arm creates the nodes, then the mesh, material, skin and clip. The small helpers pack
 * arrays into buffer views and wrap them in accessors. Joint numbers in the vertex data refer to
 * the order in which the skin binds its joints, so the two must change together.
 */
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using NQuaternion = System.Numerics.Quaternion;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using NMatrix = System.Numerics.Matrix4x4;

namespace Engine.Tests.Rendering;

/// <summary>
/// Writes small glTF files for the model tests: a two-bone arm whose quad's top follows the second bone, with a
/// "Raise" blend shape and a clip that turns the second bone and raises the shape.
/// </summary>
internal static class RiggedGltf
{
    public static byte[] Arm(bool withAnimation = true)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var armature = scene.CreateNode("Armature");
        var root = armature.CreateNode("Shoulder");
        var elbow = root.CreateNode("Elbow");
        elbow.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new NVector3(0, 1, 0));
        // The skinned node sits beside the bones under the armature, not below one of them.
        var body = armature.CreateNode("Skin");

        var mesh = model.CreateMesh("Arm");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vec3(model, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)]));
        primitive.SetVertexAccessor("NORMAL", Vec3(model, [new(0, 0, 1), new(0, 0, 1), new(0, 0, 1), new(0, 0, 1)]));
        // The two vertices at y = 0 follow joint 0 and the two at y = 1 follow joint 1, each with
        // full weight in the first slot.
        primitive.SetVertexAccessor("JOINTS_0", Vec4(model, [new(0, 0, 0, 0), new(0, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)], EncodingType.UNSIGNED_SHORT));
        primitive.SetVertexAccessor("WEIGHTS_0", Vec4(model, [new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)], EncodingType.FLOAT));
        primitive.SetIndexAccessor(Indices(model, [0, 1, 2, 2, 1, 3]));
        // Morph data holds offsets, not positions: at full weight the top edge moves 2 along +Z
        // and the bottom edge stays.
        primitive.SetMorphTargetAccessors(0, new Dictionary<string, Accessor> { ["POSITION"] = Vec3(model, [new(0, 0, 0), new(0, 0, 0), new(0, 0, 2), new(0, 0, 2)]) });
        // glTF has no field for target names; by convention they go in the mesh's extras.
        mesh.Extras = System.Text.Json.Nodes.JsonNode.Parse("""{ "targetNames": ["Raise"] }""");
        var material = model.CreateMaterial("Skin");
        material.InitializePBRMetallicRoughness();
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Parameters[0].Value = new NVector4(1, 0.5f, 0.25f, 1);
        primitive.Material = material;
        body.Mesh = mesh;

        var skin = model.CreateSkin("Arm");
        // The inverse bind matrix cancels the elbow's rest position of (0, 1, 0), so the mesh is
        // undeformed at rest.
        NMatrix.Invert(NMatrix.CreateTranslation(0, 1, 0), out var elbowInverse);
        skin.BindJoints([(root, NMatrix.Identity), (elbow, elbowInverse)]);
        body.Skin = skin;

        if (withAnimation)
        {
            // At one second the elbow has turned 90 degrees about Z. Without the shape, vertex (1,
            // 1, 0) is (1, 0, 0) from the elbow, turns to (0, 1, 0) and lands at (0, 2, 0). With
            // the shape fully raised it lands at (0, 2, 2).
            var wave = model.CreateAnimation("Wave");
            wave.CreateRotationChannel(elbow, new Dictionary<float, NQuaternion>
            {
                [0f] = NQuaternion.Identity,
                [1f] = NQuaternion.CreateFromAxisAngle(NVector3.UnitZ, MathF.PI / 2),
            });
            wave.CreateMorphChannel(body, new Dictionary<float, float[]> { [0f] = [0f], [1f] = [1f] }, 1);
        }
        // Each helper call brings its own bytes, while a .glb carries one binary chunk, so the
        // buffers are joined before writing.
        model.MergeBuffers();
        return model.WriteGLB().ToArray();
    }

    static Accessor Vec3(ModelRoot model, NVector3[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC3, EncodingType.FLOAT);

    /// <summary>
    /// Any encoding other than FLOAT is written as four 16-bit numbers, 8 bytes a vertex, so
    /// UNSIGNED_SHORT is the one that matches those bytes.
    /// </summary>
    static Accessor Vec4(ModelRoot model, NVector4[] data, EncodingType encoding)
    {
        byte[] bytes = encoding == EncodingType.FLOAT
            ? MemoryMarshal.AsBytes(data.AsSpan()).ToArray()
            : MemoryMarshal.AsBytes(data.SelectMany(v => new ushort[] { (ushort)v.X, (ushort)v.Y, (ushort)v.Z, (ushort)v.W }).ToArray().AsSpan()).ToArray();
        return Vertex(model, bytes, data.Length, DimensionType.VEC4, encoding);
    }

    static Accessor Vertex(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, EncodingType encoding)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // The last argument turns normalising off, so joint numbers are read as whole numbers and
        // not as fractions.
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        return accessor;
    }

    static Accessor Indices(ModelRoot model, uint[] indices)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }
}
