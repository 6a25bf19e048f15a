/*
 * Gives scripts the mesh of the object's mesh filter and its texture coordinates as a table.
 */
using Engine.Lua;
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneMeshFilter : ComponentWrapper<MeshFilter>
{
    public KorvaneMeshFilter(KorvaneObject pObj) : base(pObj, addsMissing: false) { }

    public Mesh? GetMesh() => Wrapped.mesh;

    public Mesh? GetSharedMesh() => Wrapped.sharedMesh;

    /// <summary>
    /// Without a mesh the table is empty rather than nil.
    /// </summary>
    public LuaTable GetUVs() => ScriptLists.ToTable(pObj!, Wrapped.mesh?.uv ?? []);

    public void SetUVs(LuaTable uv) => UvWriter.Write(Wrapped.mesh, uv);
}
