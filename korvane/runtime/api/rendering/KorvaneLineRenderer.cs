/*
 * Passes script calls on to the engine's line renderer, turning script indices into engine ones
 * with KorvaneEnvironment.FixIndex. GetCollision hands the line's segments to the environment's
 * raycast and so needs an interactable with an environment. BakeMesh needs the interactable's
 * camera, and returns the mesh it was given whether or not it baked.
 */
using Engine;
using Engine.Lua;
using Engine.Rendering;

namespace Korvane.API;

/// <summary>The object's line: its points by 1-based index, its colour, a physics test along it and baking it into a mesh.</summary>
public sealed class KorvaneLineRenderer : ComponentWrapper<LineRenderer>
{
    const float SamePoint = 0.00001f;

    public KorvaneLineRenderer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public int GetCount() => Wrapped.positionCount;

    /// <summary>
    /// A negative count becomes 0, which empties the line.
    /// </summary>
    public void SetCount(int count) => Wrapped.positionCount = Math.Max(0, count);

    public Vector3 GetPosition(int index) => Wrapped.GetPosition(KorvaneEnvironment.FixIndex(index));

    public LuaTable GetPositions() => ScriptLists.ToTable(pObj!, Wrapped.GetPositions());

    public void SetPosition(int index, Vector3 position) => Wrapped.SetPosition(KorvaneEnvironment.FixIndex(index), position);

    public void AddPosition(Vector3 position)
    {
        var line = Wrapped;
        // The count grows first, because the new last index exists only afterwards: with 3 points
        // it becomes 4 and index 3 is written.
        line.positionCount++;
        line.SetPosition(line.positionCount - 1, position);
    }

    public void RemoveLastPosition()
    {
        var line = Wrapped;
        if (line.positionCount > 0) line.positionCount--;
    }

    /// <summary>
    /// The start colour stands for the whole line, which holds for a line coloured by SetColor
    /// since that gives both ends the same colour.
    /// </summary>
    public Color GetColor() => Wrapped.startColor;

    public void SetColor(Color color) => Wrapped.colorGradient = Gradient.Between(color, color);

    /// <summary>The first hit of a ray cast along each segment in turn, within the interactable's layers.</summary>
    public KorvaneHitResult GetCollision()
    {
        var points = Wrapped.GetPositions();
        if (points.Length < 2 || interactable?.Environment is not { } env) return KorvaneHitResult.Miss;
        // Segments are tried in line order and the first hit returns, so a hit on an earlier
        // segment wins over later ones; 3 points give 2 casts.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var step = points[i + 1] - points[i];
            float length = step.magnitude;
            // Points that nearly coincide get a zero direction, which avoids dividing by a zero
            // length.
            var direction = length < SamePoint ? Vector3.zero : step / length;
            var hit = env.Physics_Raycast(points[i], direction, length, -1, Engine.Physics.Physics.queriesHitTriggers);
            if (hit.Item1) return hit;
        }
        return KorvaneHitResult.Miss;
    }

    public Mesh BakeMesh(Mesh mesh, bool useTransform)
    {
        if (interactable is not { } owner) { Log.Error("Can't Bake Mesh: Interactable is null!"); return mesh; }
        if (owner.InteractableCamera is not { } camera) { Log.Error("Can't Bake Mesh: Interactable Camera is null!"); return mesh; }
        Wrapped.BakeMesh(mesh, camera, useTransform);
        return mesh;
    }
}
