using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// One sandboxed Lua 5.4 state. It is used only on the thread that created it and must be closed
/// explicitly: nothing closes a dropped state behind the host's back.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    /// <summary>The count hook fires this often; the instruction budget is checked in these steps.</summary>
    public const int InstructionsPerBudgetCheck = 1000;

    /// <summary>Where the message handler sits on the main thread's stack, under everything the host pushes.</summary>
    internal const int HostErrorHandlerIndex = 1;

    /// <summary>Free stack slots Lua guarantees to the host and to every C function.</summary>
    const int GuaranteedStack = 20;

    internal readonly IntPtr MainThread;
    /// <summary>The thread whose call is innermost: host calls made from inside a callback go onto it.</summary>
    internal IntPtr Current;
    internal readonly LuaStateBlock* Block;
    internal readonly LuaTypeRegistry Registry;
    /// <summary>The registry's members by id, read on every call from Lua.</summary>
    internal readonly LuaMember[] Members;
    internal readonly LuaHandleTable Handles = new();
    internal readonly LuaStateTypes Types;
    internal readonly LuaFunctionCache Functions;
    internal readonly LuaEventSubscriptions Subscriptions = new();

    readonly GCHandle owner;
    readonly int ownerThreadId = Environment.CurrentManagedThreadId;
    readonly ConcurrentQueue<int> releasedReferences = new();
    internal readonly LuaRaisingHook Hooks;
    /// <summary>The Lua function each delegate made by this state calls, so the delegate crosses back as that function.</summary>
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, LuaFunction> DelegateOrigins = new();
    int activeEntries;

    /// <summary>The state whose script is calling into C# on this thread right now, if any.</summary>
    [ThreadStatic] internal static LuaState? Calling;

    /// <summary>Bytes the state's scripts made C# hold outside Lua; see <see cref="ScriptMemory"/>.</summary>
    internal long ExternalBytes;

    /// <summary>When a collection run for a refused allocation last freed too little, in milliseconds of uptime.</summary>
    internal long FruitlessCollectionAt = long.MinValue / 2;

    /// <summary>The pattern functions' step counter, made on first use.</summary>
    internal Patterns.LuaPatternSteps? PatternSteps;

    internal int ErrorHandlerReference;
    internal int BridgeReference;
    internal int HandleCacheReference;
    internal int GetHelperReference;

    public LuaState(LuaTypeRegistry registry, LuaStateOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        options ??= new LuaStateOptions();
        if (options.MemoryLimit < 0 || options.InstructionBudget < 0 || options.FrameInstructionBudget < 0)
            throw new ArgumentOutOfRangeException(nameof(options), "Limits are 0 (none) or positive.");
        Registry = registry;
        Members = registry.Members;

        Block = (LuaStateBlock*)NativeMemory.AllocZeroed((nuint)sizeof(LuaStateBlock));
        MainThread = LuaApi.lua_newstate(LuaAllocator.Pointer, (IntPtr)Block);
        if (MainThread == IntPtr.Zero)
        {
            NativeMemory.Free(Block);
            throw new OutOfMemoryException("Lua could not create a state.");
        }
        Current = MainThread;
        owner = GCHandle.Alloc(this);
        Block->Owner = GCHandle.ToIntPtr(owner);
        *LuaApi.ExtraSpace(MainThread) = (IntPtr)Block;

        Types = new LuaStateTypes(this);
        Functions = new LuaFunctionCache(this);
        Hooks = new LuaRaisingHook(this, options);
        try
        {
            LuaSandbox.Open(this);
        }
        catch
        {
            Close();
            throw;
        }
        // Set after the prelude so the sandbox's own set-up never counts against the cap.
        Block->MemoryLimit = options.MemoryLimit;
    }

    public bool IsClosed { get; private set; }

    /// <summary>Bytes of Lua memory in use now.</summary>
    public long MemoryInUse => IsClosed ? 0 : Block->BytesInUse;

    /// <summary>Bytes the state's scripts made C# hold outside Lua (textures, pixel arrays), counted against the same limit.</summary>
    public long ExternalMemoryInUse => Interlocked.Read(ref ExternalBytes);

    public long MemoryLimit => IsClosed ? 0 : Block->MemoryLimit;

    /// <summary>This frame's instruction budget is spent: until the next frame, a call may run only a short step.</summary>
    public bool FrameBudgetSpent => !IsClosed && Hooks.FrameBudgetSpent;

    /// <summary>C# objects the state's userdata stand for right now.</summary>
    public int LiveHandles => Handles.Count;

    /// <summary>The marker a C# function returns, with a message, for its Lua wrapper to raise.</summary>
    internal void* ErrorMarker => Block;

    /// <summary>The global table, shared by every script of the state.</summary>
    public LuaTable Globals
    {
        get
        {
            CheckUsable();
            LuaApi.lua_rawgeti(Current, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
            return new LuaTable(this, Current);
        }
    }

    public LuaTable NewTable()
    {
        CheckUsable();
        LuaApi.lua_createtable(Current, 0, 0);
        return new LuaTable(this, Current);
    }

    /// <summary>A table for one script's own globals: names it has not set are looked up in the globals.</summary>
    public LuaTable NewEnvironment()
    {
        CheckUsable();
        var L = Current;
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        fixed (byte* key = "__index"u8)
            LuaApi.lua_pushlstring(L, key, 7);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
        return new LuaTable(this, L);
    }

    /// <summary>
    /// A Lua function that runs <paramref name="action"/>: scripts call it like any function of theirs,
    /// and an exception it throws reaches the calling script as a Lua error.
    /// </summary>
    public LuaFunction NewFunction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckUsable();
        var L = Current;
        int top = LuaApi.lua_gettop(L);
        try
        {
            LuaSandbox.PushBridgeFunction(this, L, "bindHost"u8);
            LuaStateTypes.PushClosure(L, Registry.HostCall);
            Types.PushHandle(L, action, null, shareIdentity: false);
            CallProtected(L, 2, 1);
            return Functions.Get(L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>
    /// Compiles <paramref name="text"/> (never bytecode) under <paramref name="chunkName"/>; the
    /// chunk's globals are <paramref name="environment"/>, or the state's globals when null.
    /// </summary>
    public LuaFunction Load(string text, string chunkName, LuaTable? environment = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(chunkName);
        CheckUsable();
        if (environment is not null)
            environment.CheckOwner(this);
        var L = Current;
        LoadChunk(L, text, chunkName);
        if (environment is not null)
        {
            environment.Push(L);
            LuaApi.lua_setupvalue(L, -2, 1);
        }
        var chunk = Functions.Get(L, -1);
        LuaApi.Pop(L, 1);
        return chunk;
    }

    /// <summary>Loads and runs a chunk; answers what it returned.</summary>
    public object?[] DoString(string text, string chunkName, LuaTable? environment = null)
    {
        using var chunk = Load(text, chunkName, environment);
        return chunk.CallWithResults();
    }

    /// <summary>Releases the references whose C# owners were collected; the host's housekeeping tick calls this on the main thread.</summary>
    public void ReleaseQueuedReferences()
    {
        CheckUsable();
        while (releasedReferences.TryDequeue(out int reference))
            ReleaseReference(reference);
    }

    public void Dispose() => Close();

    /// <summary>Closes the state: every userdata is collected, every reference goes dead and every event handler it added is removed.</summary>
    public void Close()
    {
        if (IsClosed)
            return;
        if (Environment.CurrentManagedThreadId != ownerThreadId)
            throw new InvalidOperationException("A Lua state is closed on the thread that created it.");
        if (activeEntries > 0)
            throw new InvalidOperationException("A Lua state cannot be closed while one of its scripts is running.");
        try
        {
            Subscriptions.RemoveAll();
        }
        finally
        {
            LuaApi.lua_close(MainThread);
            IsClosed = true;
            owner.Free();
            NativeMemory.Free(Block);
            releasedReferences.Clear();
        }
    }

    /// <summary>Throws when the state may not be entered from here: closed, or another thread.</summary>
    internal void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (Environment.CurrentManagedThreadId != ownerThreadId)
            throw new InvalidOperationException("A Lua state is used only on the thread that created it.");
    }

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == ownerThreadId;

    /// <summary>Called from finalizers, on any thread: the release waits for the next housekeeping tick.</summary>
    internal void QueueRelease(int reference)
    {
        if (!IsClosed)
            releasedReferences.Enqueue(reference);
    }

    internal void ReleaseReference(int reference)
    {
        if (IsClosed)
            return;
        Functions.Forget(Current, reference);
        LuaApi.luaL_unref(Current, LuaApi.RegistryIndex, reference);
    }

    /// <summary>
    /// Calls the function under <paramref name="nargs"/> arguments on <paramref name="L"/>'s stack
    /// in protected mode, with a traceback on error, under the memory cap and, for a call that is
    /// not nested inside a running script, a fresh instruction budget.
    /// </summary>
    internal void CallProtected(IntPtr L, int nargs, int nresults)
    {
        LuaStatus status;
        if (IsHostLevel(L))
        {
            int entry = BeginEntry(L);
            status = LuaApi.PCall(L, nargs, nresults, HostErrorHandlerIndex);
            EndEntry(entry);
        }
        else
        {
            // Inside a callback or on another thread: the handler goes under the function.
            int functionIndex = LuaApi.lua_gettop(L) - nargs;
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ErrorHandlerReference);
            LuaApi.lua_rotate(L, functionIndex, 1);
            int entry = BeginEntry(L);
            status = LuaApi.PCall(L, nargs, nresults, functionIndex);
            EndEntry(entry);
            LuaApi.lua_rotate(L, functionIndex, -1);
            LuaApi.Pop(L, 1);
        }
        if (status != LuaStatus.OK)
            throw TakeError(L, status);
    }

    /// <summary>Makes room for <paramref name="slots"/> more values on <paramref name="L"/>'s stack.</summary>
    internal void EnsureStack(IntPtr L, int slots)
    {
        // The host's own calls start from a near-empty main thread, where Lua guarantees the room.
        if (IsHostLevel(L) && LuaApi.lua_gettop(L) + slots <= GuaranteedStack)
            return;
        if (LuaApi.lua_checkstack(L, slots) == 0)
            throw new LuaScriptException("stack overflow: no room on the Lua stack for the call");
    }

    bool IsHostLevel(IntPtr L) => L == MainThread && activeEntries == 0;

    /// <summary>
    /// Starts an entry into Lua: the cap is enforced and, when no script is running yet, the
    /// budget restarts on <paramref name="L"/>. Answers what <see cref="EndEntry"/> restores.
    /// </summary>
    internal int BeginEntry(IntPtr L)
    {
        if (activeEntries == 0)
            Hooks.Restart(L);
        int enforced = Block->EnforceMemoryLimit;
        Block->EnforceMemoryLimit = 1;
        activeEntries++;
        return enforced;
    }

    internal void EndEntry(int enforced)
    {
        activeEntries--;
        Block->EnforceMemoryLimit = enforced;
    }

    /// <summary>Pops the error value a failed call left and makes it an exception.</summary>
    internal LuaScriptException TakeError(IntPtr L, LuaStatus status)
    {
        string text = LuaApi.lua_type(L, -1) == LuaType.String ? LuaStrings.Read(L, -1) : "(error object is not a string)";
        LuaApi.Pop(L, 1);
        if (status == LuaStatus.ErrMem)
            return new LuaScriptException(Block->MemoryLimit > 0
                ? $"not enough memory: the script went over its limit of {Block->MemoryLimit} bytes"
                : "not enough memory");
        const string traceMark = "\nstack traceback:";
        int mark = text.IndexOf(traceMark, StringComparison.Ordinal);
        return mark < 0
            ? new LuaScriptException(text)
            : new LuaScriptException(text[..mark], text[(mark + 1)..]);
    }

    /// <summary>Compiles text in text mode; on a syntax error throws with Lua's message.</summary>
    internal void LoadChunk(IntPtr L, string text, string chunkName)
    {
        var source = Encoding.UTF8.GetBytes(text);
        var name = new byte[Encoding.UTF8.GetByteCount(chunkName) + 1];
        Encoding.UTF8.GetBytes(chunkName, name);
        LuaStatus status;
        fixed (byte* s = source)
        fixed (byte* n = name)
        fixed (byte* mode = "t"u8)
        {
            int entry = BeginEntry(L);
            status = LuaApi.luaL_loadbufferx(L, s, (nuint)source.Length, n, mode);
            EndEntry(entry);
        }
        if (status != LuaStatus.OK)
            throw TakeError(L, status);
    }
}
