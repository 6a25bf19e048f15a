using Engine;
using Korvane.API;

namespace Korvane;

/// <summary>
/// Turns authored values into what scripts receive, and remembers the engine assets handed over that
/// way, so that a script's destroy request leaves them alone.
/// </summary>
internal sealed class ScriptReferences
{
    readonly Dictionary<int, EngineObject> handedAssets = [];

    /// <summary>Whether <paramref name="asset"/> reached the scripts through a variable.</summary>
    public bool Holds(EngineObject asset) => handedAssets.ContainsKey(asset.InstanceId);

    public void Clear() => handedAssets.Clear();

    /// <summary>
    /// What a script receives for an authored value: an object of the tree becomes its handle, a template
    /// object a prefab handle; other assets and plain values pass as they are; components,
    /// <paramref name="root"/> and destroyed objects are refused.
    /// </summary>
    public bool TryConfirm(SceneObject root, object? inValue, out object? outVal)
    {
        outVal = null;
        switch (inValue)
        {
            case null:
            case EngineObject { IsDestroyed: true }:
            case Component:
                return false;
            case SceneObject obj:
                if (obj == root) return false;
                var handle = KorvaneMonoChild.GetMonoChild(obj, false).CreateSilentKorvaneObjectForReferences();
                outVal = obj.IsTemplate ? new KorvanePrefabObject(handle) : handle;
                return true;
            case EngineObject asset:
                handedAssets.TryAdd(asset.InstanceId, asset);
                outVal = asset;
                return true;
            default:
                outVal = inValue;
                return true;
        }
    }
}
