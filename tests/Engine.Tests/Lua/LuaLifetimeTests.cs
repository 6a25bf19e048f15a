/*
 * Creates and closes many Lua states to show that neither managed objects nor native memory stay
 * behind. One warm-up round comes before the measurements, so caches and one-time allocations are
 * not counted as leaks. Two more rounds follow, and then weak references, handler counts and
 * memory growth are checked. The shared host actor outlives the states and would keep them alive
 * through any handler left on it.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaLifetimeTests
{
    /// <summary>
    /// Two measured rounds make 1000 states, so at about 50 KB each a full leak would be near 50
    /// MB, well above the 16 MB allowed.
    /// </summary>
    const int StatesPerRound = 500;

    [Fact]
    public void States_created_and_closed_leave_nothing_behind()
    {
        var host = new Actor();
        var survivors = new List<WeakReference>();
        Round(host, survivors);
        Collect();
        long managedBefore = GC.GetTotalMemory(true);
        long nativeBefore = ResidentBytes();

        Round(host, survivors);
        Round(host, survivors);
        Collect();

        // Each round clears the list first, so these references belong to the last round.
        Assert.DoesNotContain(survivors, w => w.IsAlive);
        Assert.Equal(0, host.DamagedHandlers);
        Assert.InRange(GC.GetTotalMemory(true) - managedBefore, long.MinValue, 1 << 20);
        // A state takes about 50 KB of Lua memory: leaking them would grow by far more than this.
        Assert.InRange(ResidentBytes() - nativeBefore, long.MinValue, 16L << 20);
    }

    /// <summary>
    /// Without inlining, the locals end with this method's frame and cannot keep the last state
    /// alive during the collection in the caller.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Round(Actor host, List<WeakReference> survivors)
    {
        survivors.Clear();
        for (int i = 0; i < StatesPerRound; i++)
        {
            var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { MemoryLimit = 4 << 20, InstructionBudget = 1_000_000 });
            var actor = new Actor();
            using (var globals = state.Globals)
            {
                globals.RawSet("host", host);
                globals.RawSet("actor", actor);
            }
            var env = state.NewEnvironment();
            // The handler captures actor, which makes a chain from the long-lived host through the
            // delegate to the state and on to the actor. Closing the state has to break it.
            state.DoString("host:Damaged('+', function(amount) actor:SetPosition(amount, 0, 0) end) function Update(dt) return actor.position.x + Vec3(1, 2, 3).y end", "script", env);
            var update = env.GetFunction("Update")!;
            for (int frame = 0; frame < 5; frame++)
                update.Call(0.1f);
            survivors.Add(new WeakReference(state));
            survivors.Add(new WeakReference(actor));
            survivors.Add(new WeakReference(update));
            state.Close();
            // env and update are never disposed here, so closing the state must release their
            // handles too.
            Assert.Equal(0, state.LiveHandles);
        }
        // The states are closed by now, so this call would reach any handler that had stayed on
        // the host.
        host.Hit(1);
    }

    /// <summary>
    /// Objects with finalizers are freed by a collection that runs after their finalizer, hence the
    /// repeated passes and the final one.
    /// </summary>
    static void Collect()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        GC.Collect();
    }

    /// <summary>
    /// The working set covers the whole process and varies by itself, so compare it with a wide
    /// margin.
    /// </summary>
    static long ResidentBytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
