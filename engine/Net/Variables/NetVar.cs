/*
 * Replicates a single value that always travels whole: a delta has the same bytes as a full write,
 * so ResetDelta has nothing to forget. The setter and the incoming reads share Apply, which stores
 * the value and then notifies. Only the setter calls MarkDirty, so a value read from a peer is not
 * queued again here.
 */
namespace Engine.Net;

/// <summary>One replicated value. Setting an equal value changes nothing and raises nothing.</summary>
public sealed class NetVar<T> : NetVariable
{
    readonly INetCodec<T> codec;
    T value;

    public NetVar(T initial = default!, NetReadPermission readPermission = NetReadPermission.Everyone,
        NetWritePermission writePermission = NetWritePermission.Server, INetCodec<T>? codec = null)
        : base(readPermission, writePermission)
    {
        this.codec = codec ?? NetCodecs.For<T>();
        value = initial;
    }

    /// <summary>Raised on every peer that holds the value, the writer included, with the previous and the new value.</summary>
    public event Action<T, T>? ValueChanged;

    public T Value
    {
        get => value;
        set
        {
            // Equality is tested first, so setting the current value without write permission logs
            // no error.
            if (codec.AreEqual(this.value, value) || !CheckWrite()) return;
            Apply(value);
            MarkDirty();
        }
    }

    void Apply(T next)
    {
        var previous = value;
        // Stored before the event, so a handler reading Value sees the new one and a throwing
        // handler cannot undo it.
        value = next;
        try
        {
            ValueChanged?.Invoke(previous, next);
        }
        catch (Exception e)
        {
            ReportHandlerFailure(e);
        }
    }

    internal override void WriteFull(NetWriter writer) => codec.Write(writer, value);

    internal override void ReadFull(ref NetReader reader, bool notify)
    {
        var read = codec.Read(ref reader);
        if (notify && !codec.AreEqual(value, read)) Apply(read);
        else value = read;
    }

    internal override void WriteDelta(NetWriter writer) => codec.Write(writer, value);

    internal override void ReadDelta(ref NetReader reader)
    {
        var read = codec.Read(ref reader);
        if (!codec.AreEqual(value, read)) Apply(read);
    }

    protected override void ResetDelta() { }

    public override string ToString() => $"{value}";
}
