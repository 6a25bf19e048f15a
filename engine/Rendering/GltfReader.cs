/*
 * Parses glTF JSON and its buffers straight into a single Mesh. ReadText and ReadBinary both end
 * in Read, which runs a GltfModel over the parsed document and turns parsing errors into
 * InvalidDataException. Build sends each primitive to AddPrimitive, which appends to vertex lists
 * that must stay equally long. Data is reached through Get, which follows accessor, buffer view
 * and buffer and checks the range, and the small Read methods then rely on that check when they
 * index the bytes.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Reads the self-contained part of glTF 2.0 into one mesh without the render device: every triangle
/// primitive of every mesh in the file becomes a sub-mesh, in file order, with its positions, normals,
/// first texture coordinates and indices. Node transforms, materials, skins, morph targets and sparse
/// accessors are not read. Buffers must be inside the file (the binary chunk of a .glb, or a base64
/// "data:" URI): a model is outside input, so a reference to another file is refused, never followed.
/// glTF space is right-handed with V from the top, so Z is negated, triangles are wound the other way
/// round and V is turned over.
/// </summary>
public static class GltfReader
{
    const uint GlbMagic = 0x46546C67, JsonChunk = 0x4E4F534A, BinaryChunk = 0x004E4942;
    /// <summary>
    /// Component types as glTF numbers them. Byte, short and int are the unsigned kinds, which is
    /// how ReadIndex reads them.
    /// </summary>
    const int FloatType = 5126, ByteType = 5121, ShortType = 5123, IntType = 5125, TrianglesMode = 4;

    /// <summary>A .gltf file: the JSON text, with its buffers as data URIs.</summary>
    /// <exception cref="InvalidDataException">The file is not a model this reads or breaks a limit.</exception>
    public static Mesh ReadText(ReadOnlySpan<byte> json, string name, ModelLimits? limits = null) =>
        Read(json, binary: null, name, limits ?? ModelLimits.Default);

    /// <summary>A .glb file: a header, the JSON chunk and, usually, the binary chunk holding the buffer.</summary>
    /// <exception cref="InvalidDataException">The file is not a model this reads or breaks a limit.</exception>
    public static Mesh ReadBinary(ReadOnlySpan<byte> glb, string name, ModelLimits? limits = null)
    {
        // The 12-byte header and the 8-byte header of the first chunk make 20. The length is
        // tested first so that the fixed-position reads below stay inside the span.
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != GlbMagic)
            throw new InvalidDataException("the file does not start with a binary glTF header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(glb[4..]) != 2)
            throw new InvalidDataException("only glTF version 2 is read");
        // The stated length must match exactly, so a file that was cut short or has bytes added is
        // refused.
        if (BinaryPrimitives.ReadUInt32LittleEndian(glb[8..]) != (uint)glb.Length)
            throw new InvalidDataException("the header's length is not the file's");
        if (!TryChunk(glb, 12, JsonChunk, out var json, out int next))
            throw new InvalidDataException("the first chunk is not the JSON chunk");
        // The second chunk is optional. If it is missing or of another type, binary stays null,
        // which matters only when a buffer without a URI asks for it. The bytes are copied because
        // a span cannot be kept in GltfModel, which is a class.
        byte[]? binary = next < glb.Length && TryChunk(glb, next, BinaryChunk, out var chunk, out _) ? chunk.ToArray() : null;
        return Read(json, binary, name, limits ?? ModelLimits.Default);
    }

    /// <summary>The chunk at <paramref name="at"/> when it is of <paramref name="type"/>; <paramref name="next"/> is where the following one starts.</summary>
    static bool TryChunk(ReadOnlySpan<byte> glb, int at, uint type, out ReadOnlySpan<byte> chunk, out int next)
    {
        // A chunk is a 4-byte length, a 4-byte type and then the data. A chunk at 12 with length
        // 100 has its data at 20, and the next one starts at 120.
        if (glb.Length - at < 8)
            throw new InvalidDataException("a chunk header is cut short");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(glb[at..]);
        // Compared as unsigned, so a length too large for an int is caught here, before the casts
        // below. The check above ensures that the right-hand side is not negative.
        if (length > (uint)(glb.Length - at - 8))
            throw new InvalidDataException("a chunk runs past the end of the file");
        next = at + 8 + (int)length;
        chunk = glb.Slice(at + 8, (int)length);
        // A chunk of another type is not an error here: both out values are set and the caller
        // decides what a mismatch means.
        return BinaryPrimitives.ReadUInt32LittleEndian(glb[(at + 4)..]) == type;
    }

    static Mesh Read(ReadOnlySpan<byte> json, byte[]? binary, string name, ModelLimits limits)
    {
        try
        {
            // The elements read from the document are valid only until it is disposed, so Build
            // has to finish inside this block. It returns a Mesh that holds none of them.
            using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
            return new GltfModel(document.RootElement, binary, limits).Build(name);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            // Covers JSON of the wrong shape, such as a missing property, a string where a number
            // belongs or bad base64. The InvalidDataException thrown by the checks is not among
            // the types caught, so its message arrives unchanged.
            throw new InvalidDataException($"the glTF text is not readable: {e.Message}", e);
        }
    }

    /// <summary>One accessor's elements, checked to lie inside their buffer.</summary>
    readonly record struct Accessor(byte[] Buffer, int Offset, int Stride, int Count, int ComponentType, string Type);

    /// <summary>
    /// Holds the state of one read; the lists collect the vertices of all primitives and Build
    /// empties them into the mesh at the end.
    /// </summary>
    sealed class GltfModel(JsonElement root, byte[]? binary, ModelLimits limits)
    {
        /// <summary>
        /// Buffers already resolved, by index, so that a base64 buffer used by many accessors is
        /// decoded once.
        /// </summary>
        readonly Dictionary<int, byte[]> buffers = [];
        readonly List<Vector3> positions = [], normals = [];
        readonly List<Vector2> uvs = [];
        readonly List<int[]> subMeshes = [];
        /// <summary>
        /// anyUv decides whether texture coordinates are set at all, and anyWithoutNormals whether
        /// normals are recalculated for the whole mesh.
        /// </summary>
        bool anyUv, anyWithoutNormals;
        int triangleCount;

        public Mesh Build(string name)
        {
            // An empty list passes. With any entry the file declares that it cannot be read
            // properly without that extension, so it is refused before any geometry is touched.
            if (root.TryGetProperty("extensionsRequired", out var required) && required.GetArrayLength() > 0)
                throw new InvalidDataException($"the model needs the extension {required[0]}, which is not read");
            // A file without "meshes" is not stopped here; it fails the test for sub-meshes that
            // follows.
            if (root.TryGetProperty("meshes", out var meshes))
                foreach (var mesh in meshes.EnumerateArray())
                    foreach (var primitive in mesh.GetProperty("primitives").EnumerateArray())
                        AddPrimitive(primitive);
            if (subMeshes.Count == 0)
                throw new InvalidDataException("the model holds no triangles");

            var result = new Mesh(name) { vertices = [.. positions] };
            if (anyUv)
                result.uv = [.. uvs];
            // The count is set before the sub-meshes are filled by index, and the triangles are in
            // place before RecalculateNormals, which works from them.
            result.subMeshCount = subMeshes.Count;
            for (int i = 0; i < subMeshes.Count; i++)
                result.SetTriangles(subMeshes[i], i);
            if (anyWithoutNormals)
                result.RecalculateNormals();
            else
                result.normals = [.. normals];
            return result;
        }

        void AddPrimitive(JsonElement primitive)
        {
            // A primitive without a mode draws triangles, which is glTF's default.
            if (primitive.TryGetProperty("mode", out var mode) && mode.GetInt32() != TrianglesMode)
                throw new InvalidDataException($"a primitive draws in mode {mode.GetInt32()}; only triangles (4) are read");
            var attributes = primitive.GetProperty("attributes");
            // POSITION is required: if it is missing, GetProperty throws and Read reports the file
            // as unreadable. Its count sets how many entries this primitive adds to each list.
            var at = Float(attributes.GetProperty("POSITION").GetInt32(), "VEC3");
            // Taken before the positions are appended, so it is the index of this primitive's
            // first vertex in the shared list.
            int first = positions.Count;
            if (first + at.Count > limits.MaxVertices)
                throw new InvalidDataException($"the model has more than {limits.MaxVertices} vertices");

            for (int i = 0; i < at.Count; i++)
                positions.Add(Mirrored(ReadVector3(at, i)));
            if (attributes.TryGetProperty("NORMAL", out var normalIndex))
            {
                var normal = SameCount(Float(normalIndex.GetInt32(), "VEC3"), at, "NORMAL");
                for (int i = 0; i < normal.Count; i++)
                    normals.Add(Mirrored(ReadVector3(normal, i)));
            }
            else
            {
                anyWithoutNormals = true;
                // Zeros keep the list level with the positions. They never reach the mesh, because
                // the flag set above makes Build recalculate the normals.
                normals.AddRange(new Vector3[at.Count]);
            }
            if (attributes.TryGetProperty("TEXCOORD_0", out var uvIndex))
            {
                var uv = SameCount(Float(uvIndex.GetInt32(), "VEC2"), at, "TEXCOORD_0");
                for (int i = 0; i < uv.Count; i++)
                    uvs.Add(new Vector2(ReadFloat(uv, i, 0), 1f - ReadFloat(uv, i, 1)));
                anyUv = true;
            }
            else
            {
                // These zeros are used only if another primitive has texture coordinates;
                // otherwise Build leaves the whole list out.
                uvs.AddRange(new Vector2[at.Count]);
            }
            subMeshes.Add(Triangles(primitive, first, at.Count));
        }

        int[] Triangles(JsonElement primitive, int first, int vertexCount)
        {
            // Without indices the vertices themselves are the corners, taken three at a time in
            // order.
            Accessor? indices = primitive.TryGetProperty("indices", out var index) ? Get(index.GetInt32()) : null;
            int count = indices?.Count ?? vertexCount;
            if (count % 3 != 0)
                throw new InvalidDataException($"a triangle primitive has {count} corners, not a multiple of 3");
            // Counted over all primitives and tested before the array is allocated.
            triangleCount += count / 3;
            if (triangleCount > limits.MaxTriangles)
                throw new InvalidDataException($"the model has more than {limits.MaxTriangles} triangles");
            // Signed and floating-point component types are refused here, so ReadIndex has just
            // three cases to handle.
            if (indices is { } list && (list.Type != "SCALAR" || list.ComponentType is not (ByteType or ShortType or IntType)))
                throw new InvalidDataException("indices must be unsigned whole numbers, one per corner");
            var triangles = new int[count];
            for (int corner = 0; corner < count; corner++)
            {
                // A long keeps the largest 32-bit index, 4294967295, positive, so it fails the
                // range test instead of turning into -1.
                long vertex = indices is { } a ? ReadIndex(a, corner) : corner;
                if (vertex >= vertexCount)
                    throw new InvalidDataException($"an index names vertex {vertex}, but the primitive has {vertexCount}");
                // Reversed winding: corners 1 and 2 of each triangle swap places.
                int slot = corner % 3 == 0 ? corner : corner % 3 == 1 ? corner + 1 : corner - 1;
                // The primitive's own numbering is moved to its place in the shared list. With
                // first at 100, corners 0 to 5 become 100, 102, 101, 103, 105, 104.
                triangles[slot] = first + (int)vertex;
            }
            return triangles;
        }

        /// <summary>
        /// Vertex attributes are fetched through here because ReadFloat assumes 4-byte floats.
        /// Other encodings, such as normalised bytes, are refused.
        /// </summary>
        Accessor Float(int index, string type)
        {
            var accessor = Get(index);
            if (accessor.ComponentType != FloatType || accessor.Type != type)
                throw new InvalidDataException($"accessor {index} must hold {type} floats");
            return accessor;
        }

        /// <summary>
        /// Resolves an accessor to a place in a byte array. Indices come here directly, since their
        /// component type varies; vertex attributes come by way of Float.
        /// </summary>
        Accessor Get(int index)
        {
            var accessor = Element("accessors", index);
            if (accessor.TryGetProperty("sparse", out _))
                throw new InvalidDataException($"accessor {index} is sparse, which is not read");
            int count = accessor.GetProperty("count").GetInt32();
            if (count < 0 || count > limits.MaxRecords)
                throw new InvalidDataException($"accessor {index} has {count} elements; at most {limits.MaxRecords} are read");
            int componentType = accessor.GetProperty("componentType").GetInt32();
            string type = accessor.GetProperty("type").GetString() ?? "";
            // Bytes in one element: VEC3 of floats gives 3 × 4 = 12. An unknown component or
            // element type, matrices included, gives 0 and is refused next.
            int size = ComponentSize(componentType) * (type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 0 });
            if (size == 0)
                throw new InvalidDataException($"accessor {index} has a component type or element type that is not read");

            var view = Element("bufferViews", accessor.GetProperty("bufferView").GetInt32());
            var buffer = Buffer(view.GetProperty("buffer").GetInt32());
            // The view's offset counts from the start of the buffer and the accessor's from the
            // start of the view, so the two ranges are tested one after the other.
            long viewOffset = Optional(view, "byteOffset"), viewLength = view.GetProperty("byteLength").GetInt64();
            // Without a stride the elements are packed, each following directly on the last.
            long stride = view.TryGetProperty("byteStride", out var s) ? s.GetInt64() : size;
            long offset = Optional(accessor, "byteOffset");
            if (viewOffset < 0 || viewLength < 0 || viewOffset + viewLength > buffer.Length)
                throw new InvalidDataException($"buffer view of accessor {index} lies outside its buffer");
            // The last element needs only its own size, not a full stride: 3 elements of 12 bytes
            // at stride 16 take 16 × 2 + 12 = 44 bytes. An empty accessor has no last element, so
            // that test is skipped. A stride below the element size would make elements overlap,
            // and 252 is the largest that glTF allows.
            if (stride < size || stride > 252 || offset < 0 || (count > 0 && offset + stride * (count - 1) + size > viewLength))
                throw new InvalidDataException($"accessor {index} lies outside its buffer view");
            // The two offsets are added into one from the start of the buffer, so the Read methods
            // need not know the view.
            return new Accessor(buffer, (int)(viewOffset + offset), (int)stride, count, componentType, type);
        }

        byte[] Buffer(int index)
        {
            if (buffers.TryGetValue(index, out var known))
                return known;
            var buffer = Element("buffers", index);
            long length = buffer.GetProperty("byteLength").GetInt64();
            byte[] bytes;
            // Only buffer 0 may leave out its URI, in which case it means the binary chunk. In a
            // .gltf text file there is no such chunk, so the same buffer is an error.
            if (!buffer.TryGetProperty("uri", out var uri))
                bytes = index == 0 && binary is not null ? binary : throw new InvalidDataException($"buffer {index} has no data");
            else
                bytes = DataUri(uri.GetString() ?? "", index);
            // More bytes than stated are accepted, since a chunk is padded to a multiple of 4: a
            // 10-byte buffer arrives in a 12-byte chunk.
            if (length < 0 || length > bytes.Length)
                throw new InvalidDataException($"buffer {index} holds fewer bytes than its length says");
            buffers[index] = bytes;
            return bytes;
        }

        static byte[] DataUri(string uri, int index)
        {
            const string marker = ";base64,";
            int data = uri.IndexOf(marker, StringComparison.Ordinal);
            // Both the "data:" prefix and the base64 marker are required, so file names, web
            // addresses and data URIs in another encoding all end in this error.
            if (!uri.StartsWith("data:", StringComparison.Ordinal) || data < 0)
                throw new InvalidDataException($"buffer {index} refers to another file; only buffers inside the model are read");
            // Malformed base64 throws FormatException, which Read turns into InvalidDataException.
            return Convert.FromBase64String(uri[(data + marker.Length)..]);
        }

        JsonElement Element(string list, int index)
        {
            // A missing list, a negative index and one past the end all give the same error, so
            // callers can pass indices straight from the file.
            if (!root.TryGetProperty(list, out var items) || index < 0 || index >= items.GetArrayLength())
                throw new InvalidDataException($"\"{list}\" has no entry {index}");
            return items[index];
        }

        /// <summary>
        /// An absent offset counts as 0, which is glTF's default.
        /// </summary>
        static long Optional(JsonElement owner, string key) => owner.TryGetProperty(key, out var value) ? value.GetInt64() : 0;

        /// <summary>
        /// The 0 for other types is a signal to Get, which refuses an element size of 0.
        /// </summary>
        static int ComponentSize(int componentType) => componentType switch
        {
            ByteType => 1,
            ShortType => 2,
            IntType or FloatType => 4,
            _ => 0,
        };

        /// <summary>
        /// Returns the attribute itself so that the check can wrap the fetch. Unequal counts would
        /// put the vertex lists out of step.
        /// </summary>
        static Accessor SameCount(Accessor attribute, Accessor positions, string what) => attribute.Count == positions.Count
            ? attribute
            : throw new InvalidDataException($"{what} has {attribute.Count} elements for {positions.Count} positions");

        /// <summary>
        /// Used for normals as well as positions. Finite values are already assured by ReadFloat.
        /// </summary>
        static Vector3 Mirrored(Vector3 v) => new(v.x, v.y, -v.z);

        static Vector3 ReadVector3(Accessor a, int i) => new(ReadFloat(a, i, 0), ReadFloat(a, i, 1), ReadFloat(a, i, 2));

        static float ReadFloat(Accessor a, int element, int component)
        {
            // With offset 100 and stride 12, component 1 of element 2 is read at 100 + 24 + 4 =
            // 128. Neither index is checked here, so callers must stay below Count and within the
            // element type.
            float value = BinaryPrimitives.ReadSingleLittleEndian(a.Buffer.AsSpan(a.Offset + element * a.Stride + component * 4));
            return float.IsFinite(value) ? value : throw new InvalidDataException("a vertex holds a number that is not finite");
        }

        static long ReadIndex(Accessor a, int element)
        {
            var at = a.Buffer.AsSpan(a.Offset + element * a.Stride);
            // The last case is the 32-bit one, as Triangles has already refused every other
            // component type.
            return a.ComponentType switch
            {
                ByteType => at[0],
                ShortType => BinaryPrimitives.ReadUInt16LittleEndian(at),
                _ => BinaryPrimitives.ReadUInt32LittleEndian(at),
            };
        }
    }
}
