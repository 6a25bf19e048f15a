namespace Engine.Lua;

/// <summary>
/// The C# objects a state's userdata stand for, by int handle. Each userdata owns exactly one
/// handle, released by its <c>__gc</c>; the newest handle of an object is remembered so that an
/// object pushed again finds its live userdata, which keeps one userdata per object identity.
/// </summary>
internal sealed class LuaHandleTable
{
    object?[] objects = [];
    int[] nextFree = [];
    int firstFree;
    readonly Dictionary<object, int> newestHandle = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    public object? this[int handle] => (uint)handle < (uint)objects.Length ? objects[handle] : null;

    public bool TryGetNewest(object value, out int handle) => newestHandle.TryGetValue(value, out handle);

    /// <summary>A handle for a new userdata of <paramref name="value"/>; <paramref name="shareIdentity"/> makes it the one later pushes find.</summary>
    public int Add(object value, bool shareIdentity)
    {
        if (firstFree == 0)
            Grow();
        int handle = firstFree;
        firstFree = nextFree[handle];
        objects[handle] = value;
        Count++;
        if (shareIdentity)
            newestHandle[value] = handle;
        return handle;
    }

    public void Release(int handle)
    {
        var value = objects[handle];
        if (value is null)
            return;
        objects[handle] = null;
        nextFree[handle] = firstFree;
        firstFree = handle;
        Count--;
        if (newestHandle.TryGetValue(value, out int newest) && newest == handle)
            newestHandle.Remove(value);
    }

    /// <summary>Replaces what a handle stands for: a boxed value written by a script gets a new box.</summary>
    public void Replace(int handle, object value) => objects[handle] = value;

    void Grow()
    {
        int old = objects.Length;
        int size = Math.Max(64, old * 2);
        Array.Resize(ref objects, size);
        Array.Resize(ref nextFree, size);
        // Handle 0 is never given out: a released userdata holds 0.
        for (int i = size - 1; i >= Math.Max(old, 1); i--)
        {
            nextFree[i] = firstFree;
            firstFree = i;
        }
    }
}
