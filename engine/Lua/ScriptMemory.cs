using System.Runtime.CompilerServices;

namespace Engine.Lua;

/// <summary>
/// Memory that a script's call makes C# allocate outside Lua (the pixels of a texture it creates, a
/// pixel array it asks for), counted against the calling state's memory limit together with its Lua
/// memory. Memory made later for what a script set going (a video's frames) is counted against the
/// state it names as payer. Otherwise nothing is counted: the host's own allocations are its own affair.
/// A charge lasts as long as the object holding the memory, or until it is released.
/// </summary>
public static class ScriptMemory
{
    const long FruitlessCollectionPause = 250;

    static readonly ConditionalWeakTable<object, Charge> charges = new();

    /// <summary>The state the running script's call belongs to, or null outside a script's call.</summary>
    public static LuaState? Caller => LuaState.Calling;

    /// <summary>
    /// Counts <paramref name="bytes"/> held by <paramref name="owner"/> (replacing what it held before)
    /// against the calling script's state; throws <see cref="InsufficientMemoryException"/> when they
    /// do not fit, and then nothing is counted.
    /// </summary>
    public static void Hold(object owner, long bytes, string what) => Hold(LuaState.Calling, owner, bytes, what);

    /// <summary>
    /// Counts <paramref name="bytes"/> held by <paramref name="owner"/> against <paramref name="payer"/>
    /// (nothing when it is null), for memory a script asked for earlier and that is made now, outside its call.
    /// </summary>
    public static void Hold(LuaState? payer, object owner, long bytes, string what)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (payer is null) return;
        charges.TryGetValue(owner, out var previous);
        long held = previous is not null && ReferenceEquals(previous.State, payer) ? previous.Bytes : 0;
        CheckRoom(payer, bytes - held, what);
        previous?.Cancel();
        charges.AddOrUpdate(owner, new Charge(payer, bytes));
    }

    /// <summary>Gives back at once what <paramref name="owner"/> held, when it lets go of its memory before it is collected.</summary>
    public static void Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!charges.TryGetValue(owner, out var charge)) return;
        charge.Cancel();
        charges.Remove(owner);
    }

    /// <summary>Refuses an allocation of <paramref name="bytes"/> the calling script's state has no room for; counts nothing.</summary>
    public static void CheckRoom(long bytes, string what) => CheckRoom(LuaState.Calling, bytes, what);

    static void CheckRoom(LuaState? state, long bytes, string what)
    {
        if (state is null) return;
        long limit = state.MemoryLimit;
        if (limit <= 0 || bytes <= 0 || Fits(state, bytes, limit)) return;
        // Charges of objects already dropped end with their finalizers: let those run before refusing.
        // After a collection that did not help, the next refusals come at once for a while, or a script
        // asking again and again would spend the app's time collecting.
        long now = Environment.TickCount64;
        if (now - state.FruitlessCollectionAt >= FruitlessCollectionPause)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (Fits(state, bytes, limit)) return;
            state.FruitlessCollectionAt = now;
        }
        if (!Fits(state, bytes, limit))
            throw new InsufficientMemoryException($"not enough memory: {what} needs {bytes} bytes, more than the script's limit of {limit} bytes leaves");
    }

    static bool Fits(LuaState state, long bytes, long limit) => state.MemoryInUse + Interlocked.Read(ref state.ExternalBytes) + bytes <= limit;

    /// <summary>Held by its owner's entry in the table; collected with the owner, and then its bytes are given back.</summary>
    sealed class Charge
    {
        long bytes;

        public Charge(LuaState state, long bytes)
        {
            State = state;
            this.bytes = bytes;
            Interlocked.Add(ref state.ExternalBytes, bytes);
        }

        public LuaState State { get; }
        public long Bytes => Interlocked.Read(ref bytes);

        /// <summary>Gives the bytes back now, when a new charge replaces this one.</summary>
        public void Cancel()
        {
            Interlocked.Add(ref State.ExternalBytes, -Interlocked.Exchange(ref bytes, 0));
            GC.SuppressFinalize(this);
        }

        ~Charge() => Interlocked.Add(ref State.ExternalBytes, -Interlocked.Exchange(ref bytes, 0));
    }
}
