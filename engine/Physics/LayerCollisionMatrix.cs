namespace Engine.Physics;

/// <summary>
/// The process-wide table of which pairs of the 32 layers collide. Every pair collides until told
/// otherwise. The table is symmetric: setting (a, b) sets (b, a). Physics reads it through
/// <see cref="GetCollisionMask"/> when it filters contacts and queries.
/// </summary>
public static class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    // Bit b of row a is set when layers a and b ignore each other.
    static readonly uint[] ignoredRows = new uint[LayerCount];

    // Every pair collides again, as in a fresh process.
    static LayerCollisionMatrix() => ProcessState.Register(typeof(LayerCollisionMatrix), () => Array.Clear(ignoredRows));

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        SetBit(layer1, layer2, ignore);
        SetBit(layer2, layer1, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (ignoredRows[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a layer mask.</summary>
    public static int GetCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return (int)~ignoredRows[layer];
    }

    static void SetBit(int row, int column, bool ignore)
    {
        if (ignore) ignoredRows[row] |= 1u << column;
        else ignoredRows[row] &= ~(1u << column);
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }
}
