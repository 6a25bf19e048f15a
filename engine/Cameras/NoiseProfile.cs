namespace Engine.Cameras;

/// <summary>A camera wobble: per axis, a sum of sine waves of position (world units) and rotation (degrees).</summary>
public sealed class NoiseProfile : EngineObject
{
    public readonly record struct Wave(float Frequency, float Amplitude, float Phase);

    public Wave[] PositionX = [], PositionY = [], PositionZ = [];
    public Wave[] RotationX = [], RotationY = [], RotationZ = [];

    public Vector3 Position(float time) => new(Sum(PositionX, time), Sum(PositionY, time), Sum(PositionZ, time));

    public Vector3 Rotation(float time) => new(Sum(RotationX, time), Sum(RotationY, time), Sum(RotationZ, time));

    static float Sum(Wave[] waves, float time)
    {
        float total = 0f;
        foreach (var wave in waves) total += wave.Amplitude * MathF.Sin(2f * MathF.PI * wave.Frequency * time + wave.Phase);
        return total;
    }
}
