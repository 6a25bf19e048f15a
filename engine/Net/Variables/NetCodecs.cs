/*
 * Chooses how values of a type are written, read and compared when the caller names no codec. For
 * reads the static field of a nested generic class, whose initialiser runs Create once per type,
 * so later calls share one codec object. Create wraps reader and writer calls for the built-in
 * types and otherwise builds a SelfCodec over the type's own static methods.
 */
namespace Engine.Net;

/// <summary>
/// The codec used when a replicated variable or list is given none: the numbers, bool, the engine's
/// vector, rotation and colour types, <see cref="FixedText32"/>, and any type that implements
/// <see cref="INetSerializable{T}"/>. Equality is the type's own.
/// </summary>
public static class NetCodecs
{
    public static INetCodec<T> For<T>() => Cache<T>.Codec;

    static class Cache<T>
    {
        /// <summary>
        /// The cast holds because each branch of Create builds a codec for the very type it was
        /// asked about. A throw from Create reaches the caller wrapped in a
        /// TypeInitializationException, again on later uses of that type.
        /// </summary>
        public static readonly INetCodec<T> Codec = (INetCodec<T>)Create(typeof(T));
    }

    static object Create(Type type)
    {
        if (type == typeof(bool)) return new Codec<bool>(static (w, v) => w.WriteBool(v), static (ref NetReader r) => r.ReadBool());
        if (type == typeof(int)) return new Codec<int>(static (w, v) => w.WriteInt32(v), static (ref NetReader r) => r.ReadInt32());
        if (type == typeof(uint)) return new Codec<uint>(static (w, v) => w.WriteUInt32(v), static (ref NetReader r) => r.ReadUInt32());
        if (type == typeof(ulong)) return new Codec<ulong>(static (w, v) => w.WriteUInt64(v), static (ref NetReader r) => r.ReadUInt64());
        if (type == typeof(float)) return new Codec<float>(static (w, v) => w.WriteSingle(v), static (ref NetReader r) => r.ReadSingle());
        if (type == typeof(double)) return new Codec<double>(static (w, v) => w.WriteDouble(v), static (ref NetReader r) => r.ReadDouble());
        if (type == typeof(Vector2)) return new Codec<Vector2>(static (w, v) => w.WriteVector2(v), static (ref NetReader r) => r.ReadVector2());
        if (type == typeof(Vector3)) return new Codec<Vector3>(static (w, v) => w.WriteVector3(v), static (ref NetReader r) => r.ReadVector3());
        if (type == typeof(Quaternion)) return new Codec<Quaternion>(static (w, v) => w.WriteQuaternion(v), static (ref NetReader r) => r.ReadQuaternion());
        if (type == typeof(Color)) return new Codec<Color>(static (w, v) => w.WriteColor(v), static (ref NetReader r) => r.ReadColor());
        // The argument must be the type itself, as SelfCodec's constraint demands; FixedText32 is
        // found here.
        var self = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(INetSerializable<>) && i.GenericTypeArguments[0] == type);
        // The type is known only at run time, so reflection closes SelfCodec over it.
        if (self is not null) return Activator.CreateInstance(typeof(SelfCodec<>).MakeGenericType(type))!;
        throw new NotSupportedException($"{type.Name} has no network codec: implement INetSerializable<{type.Name}> or pass an INetCodec");
    }

    /// <summary>
    /// Func cannot declare a ref parameter, and the read must advance the caller's own reader.
    /// </summary>
    internal delegate T ReadFunc<T>(ref NetReader reader);

    sealed class Codec<T>(Action<NetWriter, T> write, ReadFunc<T> read) : INetCodec<T>
    {
        public void Write(NetWriter writer, in T value) => write(writer, value);

        public T Read(ref NetReader reader) => read(ref reader);

        /// <summary>
        /// For float this uses Equals, under which NaN equals NaN, so storing NaN twice counts as
        /// no change.
        /// </summary>
        public bool AreEqual(in T a, in T b) => EqualityComparer<T>.Default.Equals(a, b);
    }

    sealed class SelfCodec<T> : INetCodec<T> where T : INetSerializable<T>
    {
        public void Write(NetWriter writer, in T value) => T.Write(writer, value);

        public T Read(ref NetReader reader) => T.Read(ref reader);

        public bool AreEqual(in T a, in T b) => EqualityComparer<T>.Default.Equals(a, b);
    }
}
