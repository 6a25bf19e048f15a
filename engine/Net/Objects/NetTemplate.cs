using System.Collections.ObjectModel;

namespace Engine.Net;

/// <summary>A template that spawned objects are copied from, under an id that is the same on every peer.</summary>
public sealed record NetTemplate(ulong Id, SceneObject Template)
{
    /// <summary>
    /// A template id every peer derives alike from the same names (64-bit FNV-1a over their UTF-8,
    /// each name ended by a zero byte), for templates that have no id of their own.
    /// </summary>
    public static ulong StableId(params string[] names)
    {
        ulong hash = 14695981039346656037;
        foreach (var name in names)
        {
            foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 1099511628211;
            hash *= 1099511628211; // the zero byte after each name
        }
        return hash;
    }
}

/// <summary>A list of templates, added to or removed from the manager's config as a whole.</summary>
public sealed class NetTemplateList : Collection<NetTemplate>
{
    public NetTemplate? Find(ulong id) => this.FirstOrDefault(t => t.Id == id);
}
