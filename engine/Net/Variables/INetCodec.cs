namespace Engine.Net;

/// <summary>How values of one type travel: written whole, read back whole, and compared to tell a change.</summary>
public interface INetCodec<T>
{
    void Write(NetWriter writer, in T value);

    /// <exception cref="WireFormatException">The bytes do not hold a valid value.</exception>
    T Read(ref NetReader reader);

    bool AreEqual(in T a, in T b);
}

/// <summary>A value type that writes and reads itself, for use in replicated variables and lists.</summary>
public interface INetSerializable<T> where T : INetSerializable<T>
{
    static abstract void Write(NetWriter writer, in T value);

    static abstract T Read(ref NetReader reader);
}
