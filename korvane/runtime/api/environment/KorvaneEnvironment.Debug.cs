using Engine;
using Engine.Rendering;

namespace Korvane.API;

// Debug shapes over the interactable's own camera, seen only while the app draws debug shapes; without a
// camera (or once cleaned up) they draw nothing and fail nothing. The gizmo members set the gizmo colour
// first, which stays for later gizmo drawing.
public sealed partial class KorvaneEnvironment
{
    public void Gizmos_DrawLine(Vector3 from, Vector3 to, Color color) => Gizmo(DebugShape.Line(from, to, color));

    public void Gizmos_DrawRay(Vector3 from, Vector3 direction, Color color) => Gizmo(DebugShape.Line(from, from + direction, color));

    public void Gizmos_DrawCube(Vector3 center, Vector3 size, Color color) => Gizmo(new(DebugShapeKind.Box, center, size, Quaternion.identity, color));

    public void Gizmos_DrawWireCube(Vector3 center, Vector3 size, Color color) => Gizmo(new(DebugShapeKind.WireBox, center, size, Quaternion.identity, color));

    public void Gizmos_DrawSphere(Vector3 center, float radius, Color color) => Gizmo(new(DebugShapeKind.Sphere, center, new Vector3(radius, radius, radius), Quaternion.identity, color));

    public void Gizmos_DrawWireSphere(Vector3 center, float radius, Color color) => Gizmo(new(DebugShapeKind.WireSphere, center, new Vector3(radius, radius, radius), Quaternion.identity, color));

    public void Gizmos_DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Gizmo(new(DebugShapeKind.Mesh, position, scale, rotation, color, Required(mesh)));

    public void Gizmos_DrawWireMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Gizmo(new(DebugShapeKind.WireMesh, position, scale, rotation, color, Required(mesh)));

    /// <summary>There are no icon pictures here, so a marker stands for the icon whatever <paramref name="allowScaling"/> says.</summary>
    public void Gizmos_DrawIcon(Vector3 center, string name, bool allowScaling, Color color) =>
        Gizmo(new(DebugShapeKind.Icon, center, Vector3.zero, Quaternion.identity, color, Icon: name));

    /// <summary>The app is never a development player, so there is nothing to pause.</summary>
    public void Debug_Break() { }

    public void Debug_DrawRay(Vector3 origin, Vector3 direction, Color color, float time) => DebugLine(DebugShape.Line(origin, origin + direction, color), time);

    public void Debug_DrawLine(Vector3 pointA, Vector3 pointB, Color color, float time) => DebugLine(DebugShape.Line(pointA, pointB, color), time);

    void Gizmo(DebugShape shape)
    {
        if (DebugTarget() is not { } drawing) return;
        drawing.GizmoColor = shape.Color;
        drawing.Add(shape);
    }

    void DebugLine(DebugShape line, float seconds) => DebugTarget()?.Add(line, seconds);

    DebugDrawing? DebugTarget() => interactable?.InteractableCamera is { } camera ? DebugDrawing.Of(camera) : null;
}
