/*
 * Keeps the elements in one list and the operations not yet sent in another. A local change checks
 * its index, write permission and room as needed, then goes through a private helper that alters
 * the elements and raises the event, and Record queues the operation. WriteDelta writes that
 * queue, and ReadDelta replays it through the same helpers without the permission check or Record,
 * so received changes raise events but are not queued again. WriteFull and ReadFull carry the
 * whole contents instead.
 */
using System.Collections;

namespace Engine.Net;

/// <summary>
/// A replicated list. Each change is raised at once where it is made and sent at the next tick as
/// an operation (add, insert, remove at, set, clear); a receiver applies them in order and raises
/// the same events. Setting an element to an equal value changes nothing and raises nothing.
/// At most <see cref="WireLimits.MaxListCount"/> elements.
/// </summary>
public sealed class NetList<T> : NetVariable, IReadOnlyList<T>
{
    readonly INetCodec<T> codec;
    readonly List<T> items = [];
    /// <summary>
    /// Each index is valid only after the operations before it: on A, B, C, removing 0 and then
    /// setting 0 replaces B. Reordering or merging entries would change the result on receivers.
    /// </summary>
    readonly List<(NetListEventType type, int index, T value)> pending = [];

    public NetList(NetReadPermission readPermission = NetReadPermission.Everyone,
        NetWritePermission writePermission = NetWritePermission.Server, INetCodec<T>? codec = null)
        : base(readPermission, writePermission) => this.codec = codec ?? NetCodecs.For<T>();

    /// <summary>Raised on every peer that holds the list, the writer included.</summary>
    public event Action<NetListEvent<T>>? ListChanged;

    public int Count => items.Count;

    public T this[int index]
    {
        get => items[index];
        set
        {
            CheckIndex(index, items.Count);
            // Equality is tested first, so writing an equal value returns before the permission
            // check.
            if (codec.AreEqual(items[index], value) || !CheckWrite()) return;
            SetAt(index, value);
            Record(NetListEventType.Value, index, value);
        }
    }

    public void Add(T item)
    {
        if (!CheckWrite()) return;
        CheckRoom();
        AddLast(item);
        Record(NetListEventType.Add, items.Count - 1, item);
    }

    public void Insert(int index, T item)
    {
        // One place more than there are elements, so with 3 elements index 3 is allowed and
        // appends.
        CheckIndex(index, items.Count + 1);
        if (!CheckWrite()) return;
        CheckRoom();
        InsertAt(index, item);
        Record(NetListEventType.Insert, index, item);
    }

    public void RemoveAt(int index)
    {
        CheckIndex(index, items.Count);
        if (!CheckWrite()) return;
        RemoveAtIndex(index);
        Record(NetListEventType.RemoveAt, index, default!);
    }

    public bool Remove(T item)
    {
        // Takes the first equal element only. False means either that none was found or that the
        // write was refused.
        int index = IndexOf(item);
        if (index < 0 || !CheckWrite()) return false;
        RemoveAtIndex(index);
        Record(NetListEventType.RemoveAt, index, default!);
        return true;
    }

    public void Clear()
    {
        if (!CheckWrite()) return;
        ClearAll();
        // Recorded even when the list was already empty.
        Record(NetListEventType.Clear, 0, default!);
    }

    public int IndexOf(T item)
    {
        // A linear search using the codec's equality, so a custom codec also decides what IndexOf,
        // Contains and Remove match.
        for (int i = 0; i < items.Count; i++)
            if (codec.AreEqual(items[i], item)) return i;
        return -1;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    static void CheckIndex(int index, int limit)
    {
        // The cast turns a negative index into a huge number, -1 into 4294967295, so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)limit) throw new ArgumentOutOfRangeException(nameof(index), index, $"the list has {limit} places here");
    }

    void CheckRoom()
    {
        if (items.Count >= WireLimits.MaxListCount) throw new InvalidOperationException($"a replicated list holds at most {WireLimits.MaxListCount} elements");
    }

    void Record(NetListEventType type, int index, T value)
    {
        // Without a spawned object the change and its event still happen locally, but no operation
        // is queued and the variable is not marked dirty.
        if (Behaviour?.NetObject is not { IsSpawned: true }) return;
        pending.Add((type, index, value));
        MarkDirty();
    }

    void AddLast(T item)
    {
        items.Add(item);
        Raise(new(NetListEventType.Add, items.Count - 1, item, default!));
    }

    void InsertAt(int index, T item)
    {
        items.Insert(index, item);
        Raise(new(NetListEventType.Insert, index, item, default!));
    }

    void RemoveAtIndex(int index)
    {
        // Read before the removal, because the event hands the removed element to its handlers.
        var removed = items[index];
        items.RemoveAt(index);
        Raise(new(NetListEventType.RemoveAt, index, removed, default!));
    }

    void SetAt(int index, T value)
    {
        var previous = items[index];
        items[index] = value;
        Raise(new(NetListEventType.Value, index, value, previous));
    }

    void ClearAll()
    {
        items.Clear();
        Raise(new(NetListEventType.Clear, 0, default!, default!));
    }

    void Raise(NetListEvent<T> change)
    {
        // A handler's exception is reported, not passed on. Otherwise a local change would be made
        // but never recorded, and ReadDelta would stop between operations.
        try
        {
            ListChanged?.Invoke(change);
        }
        catch (Exception e)
        {
            ReportHandlerFailure(e);
        }
    }

    internal override void WriteFull(NetWriter writer)
    {
        writer.WriteVarUInt((ulong)items.Count);
        foreach (var item in items) codec.Write(writer, item);
    }

    internal override void ReadFull(ref NetReader reader, bool notify)
    {
        // Replaces whatever the list held, and raises a single Full event at most, not one per
        // element.
        int count = reader.ReadVarInt(WireLimits.MaxListCount);
        items.Clear();
        for (int i = 0; i < count; i++) items.Add(codec.Read(ref reader));
        if (notify) Raise(new(NetListEventType.Full, 0, default!, default!));
    }

    /// <summary>The operations of the last tick: [u8 type][index varint, for insert, remove at and set][value, for add, insert and set] each.</summary>
    internal override void WriteDelta(NetWriter writer)
    {
        // Leaves the queue as it is, so repeated calls write the same operations until ResetDelta
        // empties it.
        foreach (var (type, index, value) in pending)
        {
            writer.WriteByte((byte)type);
            if (type is NetListEventType.Insert or NetListEventType.RemoveAt or NetListEventType.Value) writer.WriteVarUInt((ulong)index);
            if (type is NetListEventType.Add or NetListEventType.Insert or NetListEventType.Value) codec.Write(writer, value);
        }
    }

    internal override void ReadDelta(ref NetReader reader)
    {
        // No operation count is sent, so the reader must end exactly where this list's bytes end.
        while (!reader.AtEnd)
        {
            var type = (NetListEventType)reader.ReadByte();
            switch (type)
            {
                case NetListEventType.Add:
                    // The same limit as CheckRoom, raised as a wire error because the excess comes
                    // from received data.
                    if (items.Count >= WireLimits.MaxListCount) throw new WireFormatException("a list grows past its limit");
                    AddLast(codec.Read(ref reader));
                    break;
                case NetListEventType.Insert:
                {
                    // The bound is the count itself, since inserting just past the last element is
                    // valid.
                    int index = reader.ReadVarInt(items.Count);
                    if (items.Count >= WireLimits.MaxListCount) throw new WireFormatException("a list grows past its limit");
                    InsertAt(index, codec.Read(ref reader));
                    break;
                }
                case NetListEventType.RemoveAt:
                    RemoveAtIndex(ReadIndex(ref reader));
                    break;
                case NetListEventType.Value:
                {
                    int index = ReadIndex(ref reader);
                    var value = codec.Read(ref reader);
                    // The value is read before this test even if it turns out equal, as its bytes
                    // must be consumed to reach the next operation.
                    if (!codec.AreEqual(items[index], value)) SetAt(index, value);
                    break;
                }
                case NetListEventType.Clear:
                    ClearAll();
                    break;
                default:
                    throw new WireFormatException($"{(byte)type} is not a list operation");
            }
        }
    }

    int ReadIndex(ref NetReader reader)
    {
        // An empty list has no valid index, and the bound below would be -1.
        if (items.Count == 0) throw new WireFormatException("an operation on an element of an empty list");
        return reader.ReadVarInt(items.Count - 1);
    }

    /// <summary>
    /// Forgets only the queued operations; the elements stay.
    /// </summary>
    protected override void ResetDelta() => pending.Clear();
}
