namespace Engine.Rendering;

/// <summary>
/// Holds the mesh its object's <see cref="MeshRenderer"/> draws. <see cref="mesh"/> gives the object its
/// own copy on first access, so changing it leaves other objects sharing the original alone. A
/// template gives the mesh as "mesh" (or "sharedMesh"); either way the object shares the asset.
/// </summary>
public sealed class MeshFilter : Component
{
    [Authored, TemplateName("mesh", "sharedMesh")]
    Mesh? shared;
    bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            ownsMesh = false;
        }
    }

    public Mesh? mesh
    {
        get
        {
            if (shared is not null && !ownsMesh)
            {
                shared = shared.Copy();
                ownsMesh = true;
            }
            return shared;
        }
        set
        {
            shared = value;
            ownsMesh = true;
        }
    }
}
