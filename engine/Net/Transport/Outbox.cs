namespace Engine.Net;

/// <summary>
/// The records waiting to go to one peer, sent as one WebSocket message per flush. Variable changes
/// share one record: entries of [objId varint][slot varint][length varint][bytes], where the slot is
/// behaviour index × 64 + variable index, so a small change costs a few bytes more than its value.
/// </summary>
internal sealed class Outbox
{
    /// <summary>Past this size the message is sent before the next record, so no message nears the receive limit.</summary>
    public const int FlushAt = 64 * 1024;

    /// <summary>The largest record or change entry: with what may be queued ahead of it, a message stays within what a peer accepts.</summary>
    public const int MaxItem = WireLimits.MaxMessageBytes - FlushAt - 1024;

    int entriesAt = -1;
    MessageType entriesType;

    public NetWriter Writer { get; } = new(1024);

    public int Length => Writer.Length;

    public int Begin(MessageType type)
    {
        CloseEntries();
        return Writer.BeginRecord(type);
    }

    /// <summary>Ends a record; one that could never be received whole is dropped with an error.</summary>
    public void End(int at)
    {
        if (Writer.Length - at - 4 > MaxItem)
        {
            Log.Error($"a {(MessageType)Writer.Written[at - 1]} message of {Writer.Length - at - 4} bytes is larger than a peer accepts and was not sent");
            Writer.Truncate(at - 1);
            return;
        }
        Writer.EndRecord(at);
    }

    public void AddEntry(MessageType type, ulong objectId, int slot, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxItem)
        {
            Log.Error($"a change of {bytes.Length} bytes to object {objectId} is larger than a peer accepts and was not sent");
            return;
        }
        if (entriesAt < 0 || entriesType != type)
        {
            CloseEntries();
            entriesAt = Writer.BeginRecord(type);
            entriesType = type;
        }
        Writer.WriteVarUInt(objectId);
        Writer.WriteVarUInt((ulong)slot);
        Writer.WriteVarUInt((ulong)bytes.Length);
        Writer.WriteBytes(bytes);
    }

    void CloseEntries()
    {
        if (entriesAt < 0) return;
        Writer.EndRecord(entriesAt);
        entriesAt = -1;
    }

    /// <summary>The message to send now, or empty; the caller sends it before writing anything else.</summary>
    public ReadOnlySpan<byte> Take()
    {
        CloseEntries();
        return Writer.Written;
    }

    public void Clear()
    {
        entriesAt = -1;
        Writer.Clear();
    }
}
