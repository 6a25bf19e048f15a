using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Engine.Net.Tests;

/// <summary>A WebSocket peer that speaks bytes of its own choosing to a server, the way a hostile client would.</summary>
public sealed class RawPeer : IDisposable
{
    readonly ClientWebSocket socket = new();
    readonly ConcurrentQueue<byte[]> received = new();
    readonly Task receiving;

    /// <param name="reads">False: a peer that never reads what it is sent.</param>
    public RawPeer(int port, bool reads = true)
    {
        socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/game"), CancellationToken.None).GetAwaiter().GetResult();
        receiving = reads ? Task.Run(ReceiveAsync) : new TaskCompletionSource().Task;
    }

    public bool Closed => receiving.IsCompleted;

    /// <summary>The id from the server's first record, once it has arrived.</summary>
    public ulong? ClientId
    {
        get
        {
            foreach (var message in received)
                if (message.Length >= 13 && message[0] == (byte)MessageType.Approved) return BitConverter.ToUInt64(message, 5);
            return null;
        }
    }

    public void Send(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        try
        {
            socket.SendAsync(bytes, type, true, CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (WebSocketException)
        {
            // The server may already have closed on an earlier frame.
        }
    }

    async Task ReceiveAsync()
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) return;
                received.Enqueue(buffer[..result.Count]);
            }
        }
        catch (WebSocketException)
        {
        }
    }

    /// <summary>One record of the envelope: [u8 type][u32 length][body].</summary>
    public static byte[] Record(MessageType type, Action<NetWriter> body)
    {
        var inner = new NetWriter();
        body(inner);
        var writer = new NetWriter();
        writer.WriteByte((byte)type);
        writer.WriteUInt32((uint)inner.Length);
        writer.WriteBytes(inner.Written);
        return writer.Written.ToArray();
    }

    /// <summary>A change entry for variable <paramref name="slot"/> of object <paramref name="objectId"/>.</summary>
    public static byte[] Change(ulong objectId, int slot, Action<NetWriter> value) => Record(MessageType.VarDelta, w =>
    {
        var inner = new NetWriter();
        value(inner);
        w.WriteVarUInt(objectId);
        w.WriteVarUInt((ulong)slot);
        w.WriteVarUInt((ulong)inner.Length);
        w.WriteBytes(inner.Written);
    });

    public static byte[] Call(ulong objectId, ushort behaviour, uint rpcId, byte[] payload) => Record(MessageType.ServerRpc, w =>
    {
        w.WriteUInt64(objectId);
        w.WriteUInt16(behaviour);
        w.WriteUInt32(rpcId);
        w.WriteBytes(payload);
    });

    public void Dispose()
    {
        socket.Abort();
        socket.Dispose();
    }
}
