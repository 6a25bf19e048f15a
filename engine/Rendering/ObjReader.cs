using System.Globalization;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Reads a Wavefront OBJ model into one mesh without the render device: positions ("v"), texture
/// coordinates ("vt"), normals ("vn") and faces ("f": polygons fanned into triangles; an index counts
/// from 1, or back from the latest entry when negative, and may only name entries listed before it).
/// Everything else a file may hold (objects, groups, materials, smoothing groups, lines) is skipped.
/// OBJ space is right-handed, so Z is negated and triangles are wound the other way round; V already
/// counts up from the bottom, as in the engine. A file without normals gets smooth ones.
/// </summary>
public static class ObjReader
{
    /// <exception cref="InvalidDataException">The text is not a model this reads or breaks a limit; the message gives the line.</exception>
    public static Mesh Read(ReadOnlySpan<byte> file, string name, ModelLimits? limits = null)
    {
        var model = new ObjModel(limits ?? ModelLimits.Default);
        int lineNumber = 0;
        while (!file.IsEmpty)
        {
            int end = file.IndexOf((byte)'\n');
            var line = end < 0 ? file : file[..end];
            file = end < 0 ? default : file[(end + 1)..];
            lineNumber++;
            try
            {
                model.Read(line);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"line {lineNumber}: {e.Message}", e);
            }
        }
        return model.Build(name);
    }

    /// <summary>The lists of a file as read so far, and the mesh's vertices made of their combinations.</summary>
    sealed class ObjModel(ModelLimits limits)
    {
        readonly List<Vector3> positions = [], normals = [];
        readonly List<Vector2> uvs = [];
        readonly Dictionary<(int Position, int Uv, int Normal), int> vertexOf = [];
        readonly List<Vector3> vertexPositions = [], vertexNormals = [];
        readonly List<Vector2> vertexUvs = [];
        readonly List<int> triangles = [];
        readonly List<int> corners = [];
        bool anyUv, anyCornerWithoutNormal;

        public void Read(ReadOnlySpan<byte> line)
        {
            int comment = line.IndexOf((byte)'#');
            var tokens = new Tokens(comment < 0 ? line : line[..comment]);
            var keyword = tokens.Next();
            if (keyword.SequenceEqual("v"u8))
                Add(positions, ReadVector3(ref tokens), "positions");
            else if (keyword.SequenceEqual("vn"u8))
                Add(normals, ReadVector3(ref tokens), "normals");
            else if (keyword.SequenceEqual("vt"u8))
                Add(uvs, new Vector2(ReadFloat(tokens.Next(), required: true), ReadFloat(tokens.Next(), required: false)), "texture coordinates");
            else if (keyword.SequenceEqual("f"u8))
                ReadFace(ref tokens);
        }

        void ReadFace(ref Tokens tokens)
        {
            corners.Clear();
            for (var corner = tokens.Next(); !corner.IsEmpty; corner = tokens.Next())
            {
                corners.Add(VertexOf(corner));
                if (corners.Count >= 3)
                    AddTriangle(corners[0], corners[^2], corners[^1]);
            }
            if (corners.Count < 3)
                throw new InvalidDataException($"a face needs at least 3 corners, this one has {corners.Count}");
        }

        // Reversed winding: the file's counter-clockwise front is clockwise once Z is negated.
        void AddTriangle(int a, int b, int c)
        {
            if (triangles.Count / 3 >= limits.MaxTriangles)
                throw new InvalidDataException($"the model has more than {limits.MaxTriangles} triangles");
            triangles.Add(a);
            triangles.Add(c);
            triangles.Add(b);
        }

        int VertexOf(ReadOnlySpan<byte> corner)
        {
            int slash = corner.IndexOf((byte)'/');
            var positionText = slash < 0 ? corner : corner[..slash];
            var rest = slash < 0 ? default : corner[(slash + 1)..];
            int secondSlash = rest.IndexOf((byte)'/');
            var uvText = secondSlash < 0 ? rest : rest[..secondSlash];
            var normalText = secondSlash < 0 ? default : rest[(secondSlash + 1)..];

            var key = (Resolve(positionText, positions.Count, "position"),
                uvText.IsEmpty ? -1 : Resolve(uvText, uvs.Count, "texture coordinate"),
                normalText.IsEmpty ? -1 : Resolve(normalText, normals.Count, "normal"));
            if (key.Item3 < 0)
                anyCornerWithoutNormal = true;
            if (vertexOf.TryGetValue(key, out int vertex))
                return vertex;
            if (vertexPositions.Count >= limits.MaxVertices)
                throw new InvalidDataException($"the model has more than {limits.MaxVertices} vertices");
            var p = positions[key.Item1];
            vertexPositions.Add(new Vector3(p.x, p.y, -p.z));
            var n = key.Item3 < 0 ? Vector3.zero : normals[key.Item3];
            vertexNormals.Add(new Vector3(n.x, n.y, -n.z));
            anyUv |= key.Item2 >= 0;
            vertexUvs.Add(key.Item2 < 0 ? Vector2.zero : uvs[key.Item2]);
            vertexOf.Add(key, vertexPositions.Count - 1);
            return vertexPositions.Count - 1;
        }

        public Mesh Build(string name)
        {
            if (triangles.Count == 0)
                throw new InvalidDataException("the model holds no faces");
            var mesh = new Mesh(name) { vertices = [.. vertexPositions] };
            if (anyUv)
                mesh.uv = [.. vertexUvs];
            mesh.triangles = [.. triangles];
            if (anyCornerWithoutNormal)
                mesh.RecalculateNormals();
            else
                mesh.normals = [.. vertexNormals];
            return mesh;
        }

        void Add<T>(List<T> list, T value, string what)
        {
            if (list.Count >= limits.MaxRecords)
                throw new InvalidDataException($"the model lists more than {limits.MaxRecords} {what}");
            list.Add(value);
        }

        static int Resolve(ReadOnlySpan<byte> text, int listed, string what)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
                throw new InvalidDataException($"{Quote(text)} is not a {what} number");
            if (index == 0)
                throw new InvalidDataException($"{what} numbers count from 1; 0 names none");
            int resolved = index > 0 ? index - 1 : listed + index;
            if (resolved < 0 || resolved >= listed)
                throw new InvalidDataException($"the face names {what} {index}, but {listed} are listed before it");
            return resolved;
        }

        static Vector3 ReadVector3(ref Tokens tokens) =>
            new(ReadFloat(tokens.Next(), required: true), ReadFloat(tokens.Next(), required: true), ReadFloat(tokens.Next(), required: true));

        static float ReadFloat(ReadOnlySpan<byte> text, bool required)
        {
            if (text.IsEmpty && !required)
                return 0f;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
                return value;
            throw new InvalidDataException(text.IsEmpty ? "a number is missing" : $"{Quote(text)} is not a finite number");
        }

        /// <summary>A word of the file for a message, cut short: the file may hold a word of any length.</summary>
        static string Quote(ReadOnlySpan<byte> text) =>
            text.Length <= 24 ? $"\"{Encoding.ASCII.GetString(text)}\"" : $"\"{Encoding.ASCII.GetString(text[..24])}...\"";
    }

    /// <summary>The words of one line, split at spaces and tabs.</summary>
    ref struct Tokens(ReadOnlySpan<byte> line)
    {
        ReadOnlySpan<byte> rest = line;

        public ReadOnlySpan<byte> Next()
        {
            rest = rest.TrimStart(" \t\r\f\v"u8);
            int end = rest.IndexOfAny(" \t\r\f\v"u8);
            var token = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[end..];
            return token;
        }
    }
}
