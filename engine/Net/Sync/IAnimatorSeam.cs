namespace Engine.Net;

/// <summary>
/// What the network animator needs of an animator: its parameters by index (bools and ints as
/// numbers), the current state with its normalised time, and triggers. The animation engine fills it.
/// </summary>
public interface IAnimatorSeam
{
    int ParameterCount { get; }

    float GetParameter(int index);

    void SetParameter(int index, float value);

    int StateHash { get; }

    float NormalizedTime { get; }

    void Play(int stateHash, float normalizedTime);

    void SetTrigger(int index);
}

/// <summary>An animator's current state as replicated: u32 hash then f32 normalised time.</summary>
public readonly record struct AnimatorState(int StateHash, float NormalizedTime) : INetSerializable<AnimatorState>
{
    public static void Write(NetWriter writer, in AnimatorState value)
    {
        writer.WriteInt32(value.StateHash);
        writer.WriteSingle(value.NormalizedTime);
    }

    public static AnimatorState Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadSingle());
}
