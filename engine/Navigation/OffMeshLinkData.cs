namespace Engine.Navigation;

/// <summary>How an off-mesh link came to be.</summary>
public enum OffMeshLinkType
{
    /// <summary>Placed by a link component.</summary>
    LinkTypeManual = 0,
    LinkTypeDropDown = 1,
    LinkTypeJumpAcross = 2,
}

/// <summary>
/// An off-mesh link as a path crosses it: where it starts and ends on the mesh, whether it joins the
/// mesh at both ends (activated), and the link component behind it. The default record is no link.
/// </summary>
public readonly record struct OffMeshLinkData(bool valid, bool activated, OffMeshLinkType linkType, Vector3 startPos, Vector3 endPos, NavMeshLink? owner);
