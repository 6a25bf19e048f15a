using Engine;
using Engine.Physics;

namespace Korvane;

/// <summary>
/// Lends each visible interactable a block of eight engine layers (16-23 or 24-31) and maps its local
/// layers 0-7 onto them. An interactable that finds both blocks lent uses the shared layer 3.
/// </summary>
public static class LayerManager
{
    public const int FallbackLayer = 3;
    const int LocalLayerCount = 8;

    static readonly Queue<int> _LayerQueue = new([16, 24]);
    static readonly Dictionary<IIsolatedInteractable, int> _OwnedLayers = new(ReferenceEqualityComparer.Instance);

    static LayerManager() => ProcessState.Register(typeof(LayerManager), Reset);

    public static int LayerTypeCount => LocalLayerCount;

    /// <summary>The base of the interactable's block (lending one when free), or 3 with none free.</summary>
    public static int AssingLayer(IIsolatedInteractable interactable)
    {
        if (_OwnedLayers.TryGetValue(interactable, out int owned)) return owned;
        if (_LayerQueue.TryDequeue(out int free))
        {
            _OwnedLayers.Add(interactable, free);
            return free;
        }
        Log.Error("There is no enough layer for the interactable " + interactable.name);
        foreach (var holder in _OwnedLayers.Keys)
            Log.Warning("Occupying Layer:" + holder.name + holder.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return FallbackLayer;
    }

    /// <summary>Returns the block to the back of the queue and moves the interactable's tree to layer 3.</summary>
    public static void ReleaseLayer(IIsolatedInteractable interactable)
    {
        if (!_OwnedLayers.Remove(interactable, out int block)) return;
        _LayerQueue.Enqueue(block);
        interactable.ClearLayers();
    }

    public static bool HoldsBlock(IIsolatedInteractable interactable) => _OwnedLayers.ContainsKey(interactable);

    /// <summary>The engine layer of a local layer: block base + index, or 3 without a block.</summary>
    public static int GetLayer(IIsolatedInteractable interactable, int localLayerIndex) =>
        _OwnedLayers.TryGetValue(interactable, out int block) ? block + localLayerIndex : FallbackLayer;

    /// <summary>The engine mask of a set of local layers (bit k = local layer k; -1 = all eight).</summary>
    public static int GetLayerMask(IIsolatedInteractable interactable, int decimalLayerIndex)
    {
        int mask = 0;
        for (int k = 0; k < LocalLayerCount; k++)
            if ((decimalLayerIndex & (1 << k)) != 0) mask |= 1 << GetLayer(interactable, k);
        return mask;
    }

    public static int GetUsableLayerMask(IIsolatedInteractable interactable) => GetLayerMask(interactable, -1);

    /// <summary>
    /// Sets whether two local layers collide, in the engine's global table. An interactable without
    /// a block writes nothing: all its layers are the shared layer 3, so its writes would only fight
    /// over (3, 3) and change collisions for the hub and every other interactable there.
    /// </summary>
    public static void SetLayerCollision(IIsolatedInteractable interactable, int layerIndex1, int layerIndex2, bool state)
    {
        if (!_OwnedLayers.ContainsKey(interactable)) return;
        LayerCollisionMatrix.IgnoreLayerCollision(GetLayer(interactable, layerIndex1), GetLayer(interactable, layerIndex2), !state);
    }

    /// <summary>
    /// Writes an interactable's 64-entry collision matrix for its block: entry i*8 + c holds local
    /// layers i and 7 - c, for the 36 entries with i + c below 8. A list of another length counts as all true.
    /// </summary>
    public static void WriteCollisionMatrix(IIsolatedInteractable interactable, IReadOnlyList<bool>? matrix)
    {
        bool valid = matrix is { Count: LocalLayerCount * LocalLayerCount };
        for (int i = 0; i < LocalLayerCount; i++)
            for (int c = 0; i + c < LocalLayerCount; c++)
                SetLayerCollision(interactable, i, LocalLayerCount - 1 - c, !valid || matrix![i * LocalLayerCount + c]);
    }

    /// <summary>Empties the pool's records: a fresh process (or test) state.</summary>
    static void Reset()
    {
        _OwnedLayers.Clear();
        _LayerQueue.Clear();
        _LayerQueue.Enqueue(16);
        _LayerQueue.Enqueue(24);
    }
}
