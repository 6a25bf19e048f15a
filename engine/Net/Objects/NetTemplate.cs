using System.Collections.ObjectModel;

namespace Engine.Net;

/// <summary>A template that spawned objects are copied from, under an id that is the same on every peer.</summary>
public sealed record NetTemplate(ulong Id, SceneObject Template);

/// <summary>A list of templates, added to or removed from the manager's config as a whole.</summary>
public sealed class NetTemplateList : Collection<NetTemplate>
{
    public NetTemplate? Find(ulong id) => this.FirstOrDefault(t => t.Id == id);
}
