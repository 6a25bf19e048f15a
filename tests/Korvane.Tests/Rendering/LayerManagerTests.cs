/*
 * Checks how LayerManager lends engine layers to interactables: two blocks of eight, starting at
 * 16 and 24, and the shared layer 3 once both are taken. The tests assign and release in a set
 * order, because the order decides who gets which block, and then read masks, collisions and log
 * messages. The lending state is process-wide, so each test begins with a new
 * RenderIsolationFixture.
 */
using Engine;
using Engine.Physics;
using Korvane;

namespace Korvane.Tests.Rendering;

public class LayerManagerTests
{
    [Fact]
    public void Blocks_are_lent_16_then_24_then_the_fallback_and_a_freed_block_goes_to_the_next()
    {
        using var scene = new RenderIsolationFixture();
        using var log = Log.Capture();
        var first = FakeInteractable.Make("First");
        var second = FakeInteractable.Make("Second");
        var third = FakeInteractable.Make("Third");
        var fourth = FakeInteractable.Make("Fourth");

        Assert.Equal(16, LayerManager.AssingLayer(first));
        Assert.Equal(24, LayerManager.AssingLayer(second));
        Assert.Equal(3, LayerManager.AssingLayer(third));
        // A holder that asks again gets the block it already has, and the two warnings expected
        // below show that this is not logged as a new loan.
        Assert.Equal(16, LayerManager.AssingLayer(first));

        Assert.Equal(["There is no enough layer for the interactable Third"], log.At(LogLevel.Error).Select(e => e.Message));
        Assert.Equal(
            [$"Occupying Layer:First{first.InstanceId}", $"Occupying Layer:Second{second.InstanceId}"],
            log.At(LogLevel.Warning).Select(e => e.Message));

        LayerManager.ReleaseLayer(first);
        Assert.Equal(1, first.ClearLayersCalls);
        Assert.Equal(3, LayerManager.GetLayer(third, 0)); // the fallback holder keeps layer 3 until shown again
        Assert.Equal(16, LayerManager.AssingLayer(fourth));
    }

    /// <summary>
    /// An interactable without a block is not told to clear its layers, and the first block is
    /// still free afterwards.
    /// </summary>
    [Fact]
    public void Releasing_without_a_block_does_nothing()
    {
        using var scene = new RenderIsolationFixture();
        var holder = FakeInteractable.Make("Holder");

        LayerManager.ReleaseLayer(holder);

        Assert.Equal(0, holder.ClearLayersCalls);
        Assert.Equal(16, LayerManager.AssingLayer(holder));
    }

    /// <summary>
    /// Local bit n becomes bit start + n: mask 5 has bits 0 and 2, giving 16 and 18. Bit 8 of 0x1FF
    /// falls outside the block of eight and is dropped. On the fallback any of these masks becomes
    /// layer 3 alone. The first value needs unchecked because 0xFF000000 does not fit in an int
    /// constant.
    /// </summary>
    [Theory]
    [InlineData(1, -1, unchecked((int)0xFF000000))]
    [InlineData(0, 5, (1 << 16) | (1 << 18))]
    [InlineData(0, 0x1FF, 0x00FF0000)]
    [InlineData(2, -1, 1 << 3)]
    [InlineData(2, 5, 1 << 3)]
    public void Local_layer_masks_become_engine_masks_of_the_block(int holdersBefore, int localMask, int expected)
    {
        using var scene = new RenderIsolationFixture();
        for (int i = 0; i < holdersBefore; i++) LayerManager.AssingLayer(FakeInteractable.Make($"Holder {i}"));
        var subject = FakeInteractable.Make("Subject");
        using (var log = Log.Capture())
        {
            LayerManager.AssingLayer(subject);
            // Only the third holder finds both blocks taken, and is told so.
            Assert.Equal(holdersBefore == 2, log.At(LogLevel.Error).Any(e => e.Message.StartsWith("There is no enough layer", StringComparison.Ordinal)));
        }

        Assert.Equal(expected, LayerManager.GetLayerMask(subject, localMask));
    }

    [Fact]
    public void The_collision_matrix_reaches_the_engine_table_for_the_blocks_layers()
    {
        using var scene = new RenderIsolationFixture();
        var holder = FakeInteractable.Make("Holder");
        LayerManager.AssingLayer(holder);
        // True means that two layers collide. Entry i * 8 + c stands for local layers i and 7 - c,
        // and is read only while c < 8 - i, so a pair is not taken twice: entry 15 would be layers
        // 1 and 0, which entry 6 already covers.
        var matrix = Enumerable.Repeat(true, 64).ToArray();
        matrix[0] = false;  // local layers 0 and 7
        matrix[15] = false; // i = 1, c = 7: never read

        LayerManager.WriteCollisionMatrix(holder, matrix);

        Assert.True(LayerCollisionMatrix.GetIgnoreLayerCollision(16, 23));
        Assert.False(LayerCollisionMatrix.GetIgnoreLayerCollision(17, 16));
        // Looks at the 36 pairs of the block, a layer with itself included, and finds just the one
        // switched off by entry 0.
        Assert.Equal(1, Enumerable.Range(16, 8).Sum(a => Enumerable.Range(16, 8).Count(b => b >= a && LayerCollisionMatrix.GetIgnoreLayerCollision(a, b))));
    }

    [Fact]
    public void An_interactable_on_the_fallback_layer_leaves_the_shared_layer_collisions_alone()
    {
        using var scene = new RenderIsolationFixture();
        LayerManager.AssingLayer(FakeInteractable.Make("A"));
        LayerManager.AssingLayer(FakeInteractable.Make("B"));
        var third = FakeInteractable.Make("C");
        using (Log.Capture()) LayerManager.AssingLayer(third);

        // An all-false matrix would switch off every pair it was applied to, so layer 3 still
        // colliding with itself shows that nothing was written.
        LayerManager.WriteCollisionMatrix(third, Enumerable.Repeat(false, 64).ToArray());

        Assert.False(LayerCollisionMatrix.GetIgnoreLayerCollision(3, 3));
    }
}
