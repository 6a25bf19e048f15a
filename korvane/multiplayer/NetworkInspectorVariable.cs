using Engine.Net;
using Korvane.Runtime;

namespace Korvane.Multiplayer;

/// <summary>One replicated variable as the content authors it: who may read and write it, its key, its type and its initial value.</summary>
public sealed class NetworkInspectorVariable
{
    public NetReadPermission readPerm;
    public NetWritePermission writePerm;

    /// <summary>Unique within its object.</summary>
    public string key = "";

    public NetworkValueType valueType;

    /// <summary>The initial value, in the holder that matches <see cref="valueType"/>.</summary>
    public ICommonVariable? variable;
}
