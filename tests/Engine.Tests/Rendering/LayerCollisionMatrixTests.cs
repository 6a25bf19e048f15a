/*
 * Checks that ignoring a pair of layers works in both directions, can be undone, and rejects layer
 * numbers outside 0 to 31. The matrix is static, so the first test makes a host before touching it
 * and restores the pair at the end.
 */
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Rendering;

public class LayerCollisionMatrixTests
{
    [Fact]
    public void Ignoring_a_pair_is_symmetric_and_shows_in_both_layers_masks()
    {
        using var freshRun = new HeadlessHost();
        LayerCollisionMatrix.IgnoreLayerCollision(16, 23);

        Assert.True(LayerCollisionMatrix.GetIgnoreLayerCollision(23, 16));
        Assert.Equal(0, LayerCollisionMatrix.GetCollisionMask(16) & (1 << 23));
        Assert.Equal(0, LayerCollisionMatrix.GetCollisionMask(23) & (1 << 16));
        // A layer outside the pair keeps its 32 bits set: bit n stands for colliding with layer n.
        Assert.Equal(~0, LayerCollisionMatrix.GetCollisionMask(17));

        LayerCollisionMatrix.IgnoreLayerCollision(23, 16, false);
        Assert.Equal(~0, LayerCollisionMatrix.GetCollisionMask(16));
    }

    /// <summary>
    /// The rows sit one step beyond each end of the range, once in each argument.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int layer1, int layer2) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerCollisionMatrix.IgnoreLayerCollision(layer1, layer2));
}
