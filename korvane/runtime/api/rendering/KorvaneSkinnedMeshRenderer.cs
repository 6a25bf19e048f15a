using Engine;
using Engine.Lua;
using Engine.Rendering;
using Engine.Tweening;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// The object's skinned mesh renderer: blend-shape weights by 1-based index, and texture coordinates on a copy
/// of the mesh made on first use, so that changing them leaves other renderers of the mesh alone.
/// </summary>
public sealed class KorvaneSkinnedMeshRenderer : ComponentWrapper<SkinnedMeshRenderer>
{
    Mesh? copy;

    public KorvaneSkinnedMeshRenderer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Tween AnimatedBlendShape(float time, int index, float target) => Wrapped.DOBlendShape(KorvaneEnvironment.FixIndex(index), target, time);

    public void BlendShape(int index, float target) => Wrapped.SetBlendShapeWeight(KorvaneEnvironment.FixIndex(index), target);

    public LuaTable GetUVs() => ScriptLists.ToTable(pObj!, OwnMesh()?.uv ?? []);

    public void SetUVs(LuaTable uv) => UvWriter.Write(OwnMesh(), uv);

    Mesh? OwnMesh()
    {
        var renderer = Wrapped;
        if (copy is null || copy.IsDestroyed || !ReferenceEquals(renderer.sharedMesh, copy))
        {
            if (renderer.sharedMesh is not { } shared) return null;
            copy = shared.Copy();
            renderer.sharedMesh = copy;
        }
        return copy;
    }
}

/// <summary>Writes a script's list of texture coordinates into a mesh; a list of another length than the vertices is an error that changes nothing.</summary>
internal static class UvWriter
{
    public static void Write(Mesh? mesh, LuaTable uv)
    {
        if (mesh is null) return;
        var list = ScriptLists.Vector2s(uv);
        if (list.Count != mesh.vertexCount)
        {
            Log.Error($"SetUVs needs one coordinate per vertex: the mesh has {mesh.vertexCount}, the table gave {list.Count}.");
            return;
        }
        mesh.SetUVs(0, list);
    }
}
