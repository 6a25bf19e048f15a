using System.Runtime.CompilerServices;

namespace Engine.Lua;

/// <summary>
/// Memory that a script's call makes C# allocate outside Lua (the pixels of a texture it creates, a
/// pixel array it asks for), counted against the calling state's memory limit together with its Lua
/// memory. Outside a script's call nothing is counted: the host's own allocations are its own affair.
/// A charge lasts as long as the object holding the memory.
/// </summary>
public static class ScriptMemory
{
    const long FruitlessCollectionPause = 250;

    static readonly ConditionalWeakTable<object, Charge> charges = new();

    /// <summary>
    /// Counts <paramref name="bytes"/> held by <paramref name="owner"/> (replacing what it held before)
    /// against the calling script's state; throws <see cref="InsufficientMemoryException"/> when they
    /// do not fit, and then nothing is counted.
    /// </summary>
    public static void Hold(object owner, long bytes, string what)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (LuaState.Calling is not { } state) return;
        charges.TryGetValue(owner, out var previous);
        long held = previous is not null && ReferenceEquals(previous.State, state) ? previous.Bytes : 0;
        CheckRoom(state, bytes - held, what);
        previous?.Cancel();
        charges.AddOrUpdate(owner, new Charge(state, bytes));
    }

    /// <summary>Refuses an allocation of <paramref name="bytes"/> the calling script's state has no room for; counts nothing.</summary>
    public static void CheckRoom(long bytes, string what)
    {
        if (LuaState.Calling is { } state) CheckRoom(state, bytes, what);
    }

    static void CheckRoom(LuaState state, long bytes, string what)
    {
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
