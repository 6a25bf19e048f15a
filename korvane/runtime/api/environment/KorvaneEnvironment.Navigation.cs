using Engine;
using Engine.Navigation;

namespace Korvane.API;

// Stateless doors to off-mesh link records and to placing navigation-mesh data. Data a script places goes
// into its interactable's navigation world and is taken out again when the environment is cleaned up, so
// it does not outlive its interactable.
public sealed partial class KorvaneEnvironment
{
    readonly List<NavMeshDataInstance> placedNavMeshData = [];

    public bool OffMeshLinkData_IsValid(OffMeshLinkData offMeshLinkData) => offMeshLinkData.valid;
    public bool OffMeshLinkData_IsActivated(OffMeshLinkData offMeshLinkData) => offMeshLinkData.activated;
    public int OffMeshLinkData_GetLinkType(OffMeshLinkData offMeshLinkData) => (int)offMeshLinkData.linkType;
    public Vector3 OffMeshLinkData_GetStartPosition(OffMeshLinkData offMeshLinkData) => offMeshLinkData.startPos;
    public Vector3 OffMeshLinkData_GetEndPosition(OffMeshLinkData offMeshLinkData) => offMeshLinkData.endPos;
    public NavMeshLink? OffMeshLinkData_GetOffMeshLink(OffMeshLinkData offMeshLinkData) => offMeshLinkData.owner;

    public NavMeshDataInstance NavMesh_AddNavMeshData(NavMeshData navMeshData, Vector3 position, Quaternion rotation)
    {
        // Into the interactable's own navigation world while it is there.
        if (interactable is null) return NavMesh.AddNavMeshData(Required(navMeshData), position, rotation);
        var placed = NavMesh.AddNavMeshData(Required(navMeshData), position, rotation, interactable);
        placedNavMeshData.Add(placed);
        return placed;
    }

    public void NavMesh_RemoveNavMeshData(NavMeshDataInstance navMeshDataInstance)
    {
        NavMesh.RemoveNavMeshData(Required(navMeshDataInstance));
        placedNavMeshData.Remove(navMeshDataInstance);
    }

    void RemovePlacedNavMeshData()
    {
        foreach (var placed in placedNavMeshData) placed.Remove();
        placedNavMeshData.Clear();
    }
}
